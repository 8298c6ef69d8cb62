using System.Collections;
using System.Globalization;
using Engine;
using Game.Model;

namespace Game.Core;

// The shown figures move toward the stored ones frame by frame: fast for a large gap, one unit a
// frame at the end.
public sealed partial class UIManager
{
    /// <summary>
    /// One step of a shown figure toward its target: the integer part of |target - shown| x frame time x 2 + 1,
    /// in single precision; up when shown is at or below the target, else down.
    /// </summary>
    public static int CounterStep(int shown, int target, float frameSeconds)
    {
        var gap = MathF.Abs((float)((long)target - shown));
        var step = (int)((gap * frameSeconds * 2f) + 1f);
        return shown <= target ? shown + step : shown - step;
    }

    /// <summary>
    /// Moves the shown figure of one currency to the stored value, redrawing the HUD each frame. Started by
    /// whatever spends or awards a currency, after it has changed the stats. Coin, mana and dark mana move
    /// only while the stored value is within its maximum; crystals are stepped as decimal texts.
    /// </summary>
    public IEnumerator GradualSubstractResources(TypePurchase currencyCostItem)
    {
        while (StepShown(currencyCostItem))
        {
            InitialUIStatsPlayer();
            yield return null;
        }
    }

    // a figure moves only while the stored value is within its maximum, and counts as moving until it arrives
    private static bool StepShown(ref int shown, int stored, int max, float dt)
    {
        if (shown == stored)
        {
            return false;
        }

        if (stored <= max)
        {
            shown = CounterStep(shown, stored, dt);
        }

        return true;
    }

    // one frame's step of a shown figure toward the stored one; false when the figure has arrived (or cannot move)
    private bool StepShown(TypePurchase currency)
    {
        var stats = Stats;
        if (stats == null)
        {
            return false;
        }

        var dt = Time.DeltaTime;
        switch (currency)
        {
            case TypePurchase.Coin:
                return StepShown(ref coinUIUser, stats.coin, stats.maxCoin, dt);
            case TypePurchase.Mana:
                return StepShown(ref manaUIUser, stats.mana, stats.maxMana, dt);
            case TypePurchase.DarkMana:
                return StepShown(ref darkManaUIUser, stats.dark_mana, stats.maxDarkMana, dt);
            case TypePurchase.Crystal:
                if (string.Equals(crystalUIUser, stats.crystal, StringComparison.Ordinal))
                {
                    return false;
                }

                if (!TryDecimal(crystalUIUser, out var shown) || !TryDecimal(stats.crystal, out var stored))
                {
                    Log.Warning($"The crystal figures '{crystalUIUser}' and '{stats.crystal}' are not both whole numbers; the shown figure stays.");
                    return false;
                }

                crystalUIUser = CounterStep(shown, stored, dt).ToString(CultureInfo.InvariantCulture);
                return true;
            default:
                return false;
        }
    }

    // the count-ups of coin, mana and dark mana that a battle's loot starts, one kept body for each
    private readonly KeptCountUp?[] _countUps = new KeptCountUp?[3];

    /// <summary>
    /// Counts the shown coin, mana or dark mana toward the stored value as GradualSubstractResources does,
    /// without making garbage: one kept routine of the currency steps the figure once a frame for each
    /// count-up started and still going, as that many routines would. For the battle's loot, which
    /// starts one at every hit.
    /// </summary>
    public void CountUpResource(TypePurchase currency)
    {
        var index = currency switch
        {
            TypePurchase.Coin => 0,
            TypePurchase.Mana => 1,
            TypePurchase.DarkMana => 2,
            _ => -1,
        };
        if (index < 0)
        {
            StartRoutine(GradualSubstractResources(currency));
            return;
        }

        // a routine's first step runs as it starts
        if (!StepShown(currency))
        {
            return;
        }

        InitialUIStatsPlayer();
        var body = _countUps[index] ??= new KeptCountUp(this, currency);
        body.Runs++;
        if (!body.IsRunning)
        {
            StartReusableRoutine(body);
        }
    }

    private sealed class KeptCountUp(UIManager hud, TypePurchase currency) : ReusableRoutine
    {
        public int Runs;

        public override bool MoveNext()
        {
            if (Step == 0)
            {
                Step = 1;
                return true;
            }

            for (var i = 0; i < Runs; i++)
            {
                if (!hud.StepShown(currency))
                {
                    return false;
                }

                hud.InitialUIStatsPlayer();
            }

            return Runs > 0;
        }

        protected override void OnEnded() => Runs = 0;
    }

    /// <summary>Moves the shown experience to the stored value, raising the level each time the bar fills.</summary>
    public IEnumerator GradualSubstractExp()
    {
        var stats = Stats;
        if (stats == null)
        {
            yield break;
        }

        // a table without a positive maximum cannot fill; the figure only approaches
        if (stats.experience >= stats.max_experience && stats.max_experience > 0)
        {
            while (true)
            {
                if (expUIUser == stats.max_experience)
                {
                    LevelUp(stats);
                    StartRoutine(GradualSubstractExp());
                    yield break;
                }

                expUIUser = CounterStep(expUIUser, stats.max_experience, Time.DeltaTime);
                InitialUIStatsPlayer();
                yield return null;
            }
        }

        while (expUIUser != stats.experience)
        {
            expUIUser = CounterStep(expUIUser, stats.experience, Time.DeltaTime);
            InitialUIStatsPlayer();
            yield return null;
        }
    }

    // on the client's copy only; nothing is sent
    private void LevelUp(UserStatsData stats)
    {
        expUIUser = 0;
        stats.experience -= stats.max_experience;
        var table = (GameManager._instance?.maxEXPSO ?? Runtime.Assets.Store<MaxEXPSO>(StorePaths.MaxEXPSO)).maxEXPDatas;
        if (table != null && stats.levelplayer >= 0 && stats.levelplayer < table.Count)
        {
            stats.max_experience = table[stats.levelplayer].max_experience;
        }
        else
        {
            Log.Warning($"The experience table has no row for level {stats.levelplayer + 1}; the maximum stays {stats.max_experience}.");
        }

        stats.levelplayer += 1;
    }

    private static bool TryDecimal(string? text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
