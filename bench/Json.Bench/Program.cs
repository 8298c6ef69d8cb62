/*
 * Works in two roles: started plainly it builds both answers, measures them and prints the table;
 * started with --first it parses one text once, prints the microseconds and ends. The parent
 * starts copies of its own program in the second role, because metadata and compiled code stay in
 * a process after its first parse. For each answer the steady runs cover the three ways together,
 * then each way gets its first-parse figure. Parse is the one switch both roles go through, so
 * they measure the same calls.
 */
using System.Diagnostics;
using System.Text.Json;
using Game.Model;
using Game.Net;

// Parses a whole-village answer (9 maps of 60 structures) and a full structure master (34 types of
// 10 levels) with the generated metadata, with reflection metadata, and through GameJson.FromJson
// (the game's reader: generated metadata where the context covers the record). Reports the first
// parse in a fresh process (building the metadata, JIT included), and the steady cost and the bytes
// allocated per parse, measured in interleaved batches so that machine noise hits every way alike.
if (args is ["--first", var firstCode, var firstWay, var path])
{
    // A fresh process that has run no JSON code yet: the text comes from a file.
    var text = File.ReadAllText(path);
    // Taken after the file is read, so the disk is not in the figure.
    var start = Stopwatch.GetTimestamp();
    var record = Parse(firstCode, firstWay, text);
    Console.WriteLine(Stopwatch.GetElapsedTime(start).TotalMicroseconds.ToString("F0", System.Globalization.CultureInfo.InvariantCulture));
    // Comes after the timing, so writing the record back costs the figure nothing. The parent made
    // the text with the same ToJson, so a difference means the parse lost or changed a value.
    if (GameJson.ToJson(record) != text)
    {
        throw new JsonException($"The {firstWay} read of {firstCode} does not write back to the same text.");
    }

    return;
}

// The keys are the codes that Parse switches on and that travel to the child process as an
// argument.
var answers = new Dictionary<string, string>
{
    ["2006"] = GameJson.ToJson(Village(maps: 9, perMap: 60)),
    ["2002"] = GameJson.ToJson(Master(types: 34, levels: 10)),
};
var ways = new[] { "generated", "reflection", "FromJson" };

Console.WriteLine($"village answer 2006: {answers["2006"].Length / 1024.0:F1} KiB, structure master 2002: {answers["2002"].Length / 1024.0:F1} KiB");
Console.WriteLine();
Console.WriteLine($"{"answer",-7} {"metadata",-11} {"first parse",12} {"best",10} {"median",10} {"p90",10} {"p99",10} {"allocated",12}");
foreach (var (code, text) in answers)
{
    var steady = Steady(code, text, ways);
    foreach (var way in ways)
    {
        var first = FirstParse(code, way, text);
        var (samples, allocated) = steady[way];
        Console.WriteLine(
            $"{code,-7} {way,-11} {first,9:F0} us {Pick(samples, 0),7:F1} us {Pick(samples, 0.5),7:F1} us {Pick(samples, 0.9),7:F1} us {Pick(samples, 0.99),7:F1} us {allocated / 1024.0,8:F1} KiB");
    }
}

Console.WriteLine();
Console.WriteLine("first parse: median of 3 fresh processes; best, median, p90, p99: per parse after a warm-up.");

// The discards catch everything else: a code other than 2006 is read as the structure master, and
// an unlisted way goes through FromJson. A new answer or way therefore needs its own arms above
// them, or it is measured as another one without an error.
static object Parse(string code, string way, string text) => (code, way) switch
{
    ("2006", "generated") => GameJson.FromJsonGenerated<CallBackAPIUserStructure>(text),
    ("2006", "reflection") => GameJson.FromJsonByReflection<CallBackAPIUserStructure>(text),
    ("2006", _) => GameJson.FromJson<CallBackAPIUserStructure>(text),
    (_, "generated") => GameJson.FromJsonGenerated<CallBackAPIDataMasterStructure>(text),
    (_, "reflection") => GameJson.FromJsonByReflection<CallBackAPIDataMasterStructure>(text),
    _ => GameJson.FromJson<CallBackAPIDataMasterStructure>(text),
};

// Writes the text to a file for the child, runs three children one after another and returns the
// middle time, so one slow start does not decide the figure.
static double FirstParse(string code, string way, string text)
{
    var path = Path.Combine(Path.GetTempPath(), $"json-bench-{code}.json");
    File.WriteAllText(path, text);
    var runs = new List<double>();
    for (var i = 0; i < 3; i++)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
        {
            // started as "dotnet Json.Bench.dll": the host needs the program's own file first
            start.ArgumentList.Add(typeof(Program).Assembly.Location);
        }

        foreach (var arg in new[] { "--first", code, way, path })
        {
            start.ArgumentList.Add(arg);
        }

        using var child = Process.Start(start)!;
        // Read to the end before waiting: a child blocked on a full pipe would never exit.
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        // The child prints in the invariant culture too. A child that dies before printing leaves
        // empty text, which throws here.
        runs.Add(double.Parse(output.Trim(), System.Globalization.CultureInfo.InvariantCulture));
    }

    runs.Sort();
    return runs[1];
}

static Dictionary<string, (List<double> Samples, long Allocated)> Steady(string code, string text, string[] ways)
{
    var result = ways.ToDictionary(w => w, _ => (Samples: new List<double>(), Allocated: 0L));
    var warm = Stopwatch.StartNew();
    // The clock is checked only between rounds, so every way gets the same number of warm-up
    // parses.
    while (warm.ElapsedMilliseconds < 1500)
    {
        foreach (var way in ways)
        {
            Parse(code, way, text);
        }
    }

    const int batches = 20;
    const int perBatch = 100;
    var allocatedTotal = ways.ToDictionary(w => w, _ => 0L);
    for (var b = 0; b < batches; b++)
    {
        foreach (var way in ways)
        {
            // Read around the batch and not around each parse, so the growth of the sample list is
            // counted too: about 33 KB over 2000 samples, some 16 bytes a parse.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < perBatch; i++)
            {
                var start = Stopwatch.GetTimestamp();
                Parse(code, way, text);
                // The indexer returns a copy of the tuple, but the copy holds the same list, so
                // the sample is kept. A change to Allocated would be lost, hence the separate
                // totals.
                result[way].Samples.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
            }

            allocatedTotal[way] += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    foreach (var way in ways)
    {
        // Divides by 20 x 100 = 2000 parses, in whole bytes with the fraction dropped.
        result[way] = (result[way].Samples, allocatedTotal[way] / (batches * perBatch));
    }

    return result;
}

// Sorts a copy and takes the sample at the rank rounded down, without interpolating: of 2000
// samples, 0 gives the fastest, 0.5 index 999 and 0.99 index 1979. The list must not be empty.
static double Pick(List<double> samples, double quantile)
{
    var sorted = samples.Order().ToList();
    return sorted[(int)((sorted.Count - 1) * quantile)];
}

// Every value follows from the map and structure index, with nothing random, so each run parses
// the same text. With 9 maps the map ids are 10, then 2 to 9; with 60 structures a map the
// building ids run from 100000 to 100539 without a repeat.
static CallBackAPIUserStructure Village(int maps, int perMap) => new()
{
    status = 200,
    message = "Success",
    data = new UserStructureBuilding
    {
        userStructureBuilding = Enumerable.Range(0, maps).Select(m => new UserStructureInMap
        {
            userStructureMap = Enumerable.Range(0, perMap).Select(i => new UserStructure
            {
                structureName = "Coin Storage",
                iduser_buildings = 100000 + (m * perMap) + i,
                idmap = m == 0 ? 10 : m + 1,
                iduser = 4242,
                idbuildings = (i % 34) + 1,
                structure_level = 1 + (i % 9),
                posisi_grid = [(i * 3) % 40, (i * 7) % 40],
                internal_coin_store_capacity = i * 125,
                internal_mana_store_capacity = i * 75,
                internal_dark_mana_store_capacity = i,
                internal_unit_capacity = 20,
                internal_unit_hit_points = 400 + (i * 13),
                progress = i % 10 == 0 ? 37.5f : 100f,
            }).ToList(),
        }).ToList(),
    },
};

// Also fixed by its indexes: of 34 types, ids 1 to 30 are defenses and 31 to 34 obstacles. Figures
// grow with the level, the build time with its square: 60 at level 1, 6000 at level 10.
static CallBackAPIDataMasterStructure Master(int types, int levels) => new()
{
    status = 200,
    message = "Success",
    data = Enumerable.Range(1, types).Select(id => new ListInfoStructureData
    {
        structureId = id,
        structureName = $"Structure {id}",
        structuretype = id > 30 ? StructureType.Obstacle : StructureType.Defense,
        max_upgrade = levels,
        grass = 2 + (id % 3),
        description = "A sturdy building that guards the village against raiders from the hills.",
        infoStructureData = Enumerable.Range(1, levels).Select(level => new InfoStructureData
        {
            level = level,
            coin = level * 1000,
            mana = level * 500,
            hit_points = 400 * level,
            xp_award = 10 * level,
            time_to_build = 60 * level * level,
            coin_production_rate = 200 * level,
            coin_capacity = 1500 * level,
            army_capacity = 5 * level,
            damage = 12.5f * level,
            attack_speed = 1.25f,
            damage_radius = 2.5f,
            attack_range = 7.75f,
            damage_id = DamageType.Splash,
            target_id = TargetType.Both,
        }).ToList(),
    }).ToList(),
};
