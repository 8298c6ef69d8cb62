using System.Globalization;
using System.Text.Json;

namespace Game.Combat;

/// <summary>How one defense's shot is made: its way of moving, speed, arc and whether a beam carries its hit.</summary>
public sealed record ShotTemplate(int structure, ProjectileScript.ProjectileMove move, float projectileSpeed, int spotResolution, float angle, bool laser);

/// <summary>A broken shots file: it names the file, the entry and what is wrong.</summary>
public sealed class ShotTemplateException(string message) : Exception(message);

/// <summary>
/// The shot templates of the defenses, read from the game's own data file and checked once: a broken
/// file stops the game at start with the entry named, as broken master data does.
/// </summary>
public sealed class ShotTemplates
{
    public const string FileName = "shots.json";
    internal const string Resource = "Game.combat.Data.shots.json";

    private static readonly Lazy<ShotTemplates> BuiltIn = new(() => Parse(ReadResource()));

    private readonly Dictionary<int, ShotTemplate> _byStructure;

    private ShotTemplates(ShotTemplate fallback, Dictionary<int, ShotTemplate> byStructure, float laserSpeed, float spinSpeed, float gravity, float unitDelay, float heroDelay)
    {
        defaultShot = fallback;
        _byStructure = byStructure;
        this.laserSpeed = laserSpeed;
        this.spinSpeed = spinSpeed;
        this.gravity = gravity;
        unitAttackDelayMultiplier = unitDelay;
        heroAttackDelayMultiplier = heroDelay;
    }

    /// <summary>The share of a unit's blow interval after which its attack figure starts, from the unit template.</summary>
    public float unitAttackDelayMultiplier { get; }

    /// <summary>The same for the hero template.</summary>
    public float heroAttackDelayMultiplier { get; }

    /// <summary>The template's factor for a fighter: a hero's or any other unit's, minions included.</summary>
    public float AttackDelayMultiplier(bool hero) => hero ? heroAttackDelayMultiplier : unitAttackDelayMultiplier;

    /// <summary>The game's templates; immutable, read once per process.</summary>
    public static ShotTemplates Default => BuiltIn.Value;

    public ShotTemplate defaultShot { get; }

    /// <summary>The beam tip's speed in world units per second.</summary>
    public float laserSpeed { get; }

    /// <summary>Degrees per second a spinning unit shot turns.</summary>
    public float spinSpeed { get; }

    /// <summary>The downward pull the arcs are worked out with.</summary>
    public float gravity { get; }

    public IReadOnlyCollection<ShotTemplate> Shots => _byStructure.Values;

    /// <summary>The template of a structure type, or the default one.</summary>
    public ShotTemplate For(int idBuilding) => _byStructure.TryGetValue(idBuilding, out var t) ? t : defaultShot with { structure = idBuilding };

    private static string ReadResource()
    {
        using var stream = typeof(ShotTemplates).Assembly.GetManifestResourceStream(Resource)
            ?? throw new ShotTemplateException($"{FileName}: the file is not in the game assembly.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Reads and checks a shots file; throws at the first break.</summary>
    public static ShotTemplates Parse(string text)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            throw new ShotTemplateException($"{FileName}: not valid JSON ({ex.Message}).");
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Fail("the file", "is not an object");
            }

            var laserSpeed = Positive(root, "the file", "laserSpeed");
            var spinSpeed = Number(root, "the file", "spinSpeed", null);
            var gravity = Positive(root, "the file", "gravity");
            if (!root.TryGetProperty("defaultShot", out var d) || d.ValueKind != JsonValueKind.Object)
            {
                throw Fail("the file", "has no defaultShot object");
            }

            var fallback = Shot(d, "defaultShot", null, 0);
            if (!root.TryGetProperty("shots", out var shots) || shots.ValueKind != JsonValueKind.Array)
            {
                throw Fail("the file", "has no shots list");
            }

            var byStructure = new Dictionary<int, ShotTemplate>();
            var i = 0;
            foreach (var e in shots.EnumerateArray())
            {
                var entry = $"shot {i++}";
                if (e.ValueKind != JsonValueKind.Object)
                {
                    throw Fail(entry, "is not an object");
                }

                var id = (int)Number(e, entry, "structure", null);
                if (id < 1)
                {
                    throw Fail(entry, "needs a structure id of 1 or more");
                }

                entry = $"shot of structure {id}";
                if (byStructure.ContainsKey(id))
                {
                    throw Fail(entry, "is listed twice");
                }

                byStructure[id] = Shot(e, entry, fallback, id);
            }

            var unitDelay = Delay(root, "unitTemplate");
            var heroDelay = Delay(root, "heroTemplate");
            return new ShotTemplates(fallback, byStructure, laserSpeed, spinSpeed, gravity, unitDelay, heroDelay);
        }
    }

    private static ShotTemplate Shot(JsonElement e, string entry, ShotTemplate? fallback, int id)
    {
        if (!e.TryGetProperty("move", out var m) || m.ValueKind != JsonValueKind.String
            || !Enum.TryParse<ProjectileScript.ProjectileMove>(m.GetString(), ignoreCase: false, out var move)
            || !Enum.IsDefined(move) || int.TryParse(m.GetString(), out _))
        {
            throw Fail(entry, "needs a move of normal, parabola, scaling, rocketAir or particleHit");
        }

        var speed = Number(e, entry, "projectileSpeed", fallback?.projectileSpeed);
        var moving = move is ProjectileScript.ProjectileMove.normal or ProjectileScript.ProjectileMove.parabola or ProjectileScript.ProjectileMove.rocketAir;
        if (moving ? speed <= 0 : speed < 0)
        {
            throw Fail(entry, moving ? "moves and needs a projectileSpeed above 0" : "needs a projectileSpeed of 0 or more");
        }

        var spots = Number(e, entry, "spotResolution", fallback?.spotResolution);
        if (spots != MathF.Floor(spots) || spots < 2 || spots > 256)
        {
            throw Fail(entry, "needs a whole spotResolution from 2 to 256");
        }

        if (move == ProjectileScript.ProjectileMove.rocketAir && (int)spots % 2 != 0)
        {
            throw Fail(entry, "flies a rocket path and needs an even spotResolution");
        }

        var angle = Number(e, entry, "angle", fallback?.angle);
        if (angle is <= 0 or >= 90)
        {
            throw Fail(entry, "needs an angle between 0 and 90 degrees");
        }

        var laser = e.TryGetProperty("laser", out var l) && l.ValueKind == JsonValueKind.True;
        if (laser && move != ProjectileScript.ProjectileMove.scaling)
        {
            throw Fail(entry, "carries a beam, which only a scaling shot can");
        }

        if (move == ProjectileScript.ProjectileMove.scaling && !laser)
        {
            throw Fail(entry, "is a scaling shot and needs a beam (laser true) to deliver its hit");
        }

        return new ShotTemplate(id, move, speed, (int)spots, angle, laser);
    }

    // a fighter template's attackDelayMultiplier: the blow's figure starts within the interval, never after it
    private static float Delay(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var t) || t.ValueKind != JsonValueKind.Object)
        {
            throw Fail("the file", $"has no {name} object");
        }

        var v = Number(t, name, "attackDelayMultiplier", null);
        return v is > 0 and <= 1 ? v : throw Fail(name, "needs an attackDelayMultiplier above 0 and at most 1");
    }

    private static float Positive(JsonElement e, string entry, string name)
    {
        var v = Number(e, entry, name, null);
        return v > 0 ? v : throw Fail(entry, $"needs a {name} above 0");
    }

    private static float Number(JsonElement e, string entry, string name, float? fallback)
    {
        if (!e.TryGetProperty(name, out var v))
        {
            return fallback ?? throw Fail(entry, $"has no {name}");
        }

        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f))
        {
            throw Fail(entry, $"has a {name} that is not a number");
        }

        return f;
    }

    private static ShotTemplateException Fail(string entry, string what) =>
        new(string.Create(CultureInfo.InvariantCulture, $"{FileName}: {entry} {what}."));
}
