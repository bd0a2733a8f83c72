/*
 * Feeds thousands of damaged copies of the game's data files to their loaders and checks that
 * whatever comes out is still usable. A test hands Fuzz the shipped text, a seed and a check; Fuzz
 * draws inputs from a Mutator and runs the check on each through FuzzBounds.Run, which turns a
 * slow, throwing or memory-hungry load into a message. The check answers "accepted" when the input
 * was taken, null when it was properly refused, and any other text for a failure. Runs repeat from
 * their fixed seeds, so the seed and input number in a failure message identify the input.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Text;
using System.Text.RegularExpressions;
using System.Threading.Tasks;
using Ridgeline.Content.Environments;
using Ridgeline.Content.Levels;
using Ridgeline.Content.Menus;
using Ridgeline.Game;
using Ridgeline.Platform;
using Xunit.Abstractions;
using Object = Ridgeline.Platform.Object;
using Random = System.Random;

namespace Ridgeline.Content.Tests;

/// <summary>
/// Damaged and hostile copies of the game's data files, made from the shipped ones with a fixed seed:
/// a few bytes flipped, pieces cut, doubled or swapped, numbers replaced by extreme ones, lists blown
/// up, markup and escapes dropped in. Feeds them to one loader at a time.
/// </summary>
public sealed class Mutator
{
    /// <summary>
    /// Order matters: Damage draws number replacements from the first twelve entries, "-1" up to
    /// "1000000", so new tokens belong after those. Among the twelve, 2147483648 is one more than
    /// an int can hold and 1e309 is beyond the range of a double.
    /// </summary>
    private static readonly string[] Tokens =
    {
        "-1", "0", "1", "-0", "2147483647", "2147483648", "-2147483649", "1e309", "-1e309", "1e-320", "999999999",
        "1000000", "0.0000001", "NaN", "Infinity", "null", "true", "false", "\"\"", "\"x\"", "[]", "{}", "[[[[[[[[", "]]]]",
        "{", "}", "[", "]", ",", ":", "\"", "\\", "\\u0000", "\\uD800", "\u0000", "\uFEFF", "\uFFFF", "\u202E", "//", "/*",
        "<", ">", "&", "&amp;", "&lt;", "<![CDATA[x]]>", "<!DOCTYPE a [<!ENTITY e \"eeeeeeeeee\">]>", "&e;", "<text key=\"\"/>",
        "</Language>", "<Language ID=\"1\">", "ID=\"-5\"", "ID=\"99999999999\"", "com.a.b", ",,,,,,,,", "\r\n", "\t",
    };

    /// <summary>
    /// The pattern isn't anchored, so it also finds digits inside names and texts, such as the 1 in
    /// "weapon_sel_1".
    /// </summary>
    private static readonly Regex Number = new(@"-?\d+(\.\d+)?([eE][-+]?\d+)?", RegexOptions.Compiled);

    /// <summary>
    /// All choices come from this one seeded generator, so adding, removing or reordering a draw
    /// changes the inputs that follow it.
    /// </summary>
    private readonly Random _rng;
    private readonly string[] _seeds;

    /// <summary>
    /// At least one seed text is needed, since Next picks one by index.
    /// </summary>
    public Mutator(int seed, params string[] seeds)
    {
        _rng = new Random(seed);
        _seeds = seeds;
    }

    /// <summary>The next input: usually a shipped file with one to four damages, now and then pure noise.</summary>
    public string Next()
    {
        if (_rng.Next(40) == 0) return Noise();
        var s = new StringBuilder(_seeds[_rng.Next(_seeds.Length)]);
        int damages = 1 + _rng.Next(4);
        // Stops once the text is empty, which a cut at position 0 can cause; Damage needs at least
        // one character to index.
        for (int i = 0; i < damages && s.Length > 0; i++) Damage(s);
        return s.ToString();
    }

    private string Noise()
    {
        var s = new StringBuilder();
        int n = _rng.Next(200);
        // About one piece in three is a token and the rest are single printable ASCII characters,
        // codes 32 to 126. With n at 0 the input is the empty string.
        for (int i = 0; i < n; i++) s.Append(_rng.Next(3) == 0 ? Tokens[_rng.Next(Tokens.Length)] : ((char)_rng.Next(32, 127)).ToString());
        return s.ToString();
    }

    private void Damage(StringBuilder s)
    {
        int at = _rng.Next(s.Length);
        // Usually 1 to 20 characters, and one time in four up to 400. The minimum keeps the piece
        // inside the text: at position 95 of 100 it is at most 5 long.
        int len = Math.Min(s.Length - at, 1 + _rng.Next(_rng.Next(4) == 0 ? 400 : 20));
        switch (_rng.Next(8))
        {
            case 0: // flip a character
                // Flips one of the low seven bits, so an ASCII character stays ASCII: 'A' (65)
                // with bit 5 flipped becomes 'a' (97).
                s[at] = (char)(s[at] ^ (1 << _rng.Next(7)));
                break;
            case 1: // cut a piece
                s.Remove(at, len);
                break;
            case 2: // double a piece (a list gets longer)
                string piece = s.ToString(at, len);
                int times = _rng.Next(4) == 0 ? 200 : 2;
                // Adds 2 or 200 copies beside the piece already there, so 20 characters can grow
                // by 4000. The size is tested before each insert, so the text may pass two million
                // by one piece at most.
                for (int k = 0; k < times && s.Length < 2_000_000; k++) s.Insert(at, piece);
                break;
            case 3: // drop in a token
                s.Insert(at, Tokens[_rng.Next(Tokens.Length)]);
                break;
            case 4: // cut the file short
                s.Length = at;
                break;
            // Takes the draws 5, 6 and 7, which makes number damage three times as likely as any
            // other kind.
            default: // replace a number by an extreme one
                // The matches are positions in this snapshot. They hold for the builder because it
                // isn't changed until the one chosen match is cut out.
                var text = s.ToString();
                var matches = Number.Matches(text);
                if (matches.Count == 0) { s.Insert(at, "1e309"); break; }
                var m = matches[_rng.Next(matches.Count)];
                s.Remove(m.Index, m.Length);
                s.Insert(m.Index, Tokens[_rng.Next(12)]);
                break;
        }
    }
}

/// <summary>Runs one input under a time and allocation bound; the loader's own verdict is checked by the caller.</summary>
public static class FuzzBounds
{
    public static readonly TimeSpan PerInput = TimeSpan.FromSeconds(5);
    /// <summary>
    /// 256L &lt;&lt; 20 is 268,435,456 bytes, or 256 MB. It bounds the total allocated during a
    /// load, including what has been collected since.
    /// </summary>
    public const long AllocatedPerInput = 256L << 20;

    /// <summary>Null when <paramref name="load"/> ran within the bounds and threw nothing; otherwise what went wrong.</summary>
    public static string? Run(Action load)
    {
        long allocated = 0;
        Exception? thrown = null;
        var world = World.CurrentOrNull;   // the loader logs to the test's world from the worker thread
        var task = Task.Run(() =>
        {
            // Prefs_files and House_ad_lists create no world of their own, so there may be none to
            // hand over.
            world?.MakeCurrent();
            // The counter belongs to the running thread, so both readings must be taken inside the
            // task. Work that a loader moves to other threads isn't counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Catching here keeps Wait from wrapping the exception in an AggregateException, and
            // lets the allocation still be recorded.
            try { load(); }
            catch (Exception e) { thrown = e; }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        // thrown and allocated are read only after Wait has returned true, when the worker has
        // finished writing them.
        if (!task.Wait(PerInput)) return $"no result within {PerInput.TotalSeconds} s";
        if (thrown is not null) return "threw " + thrown.GetType().Name + ": " + thrown.Message;
        if (allocated > AllocatedPerInput) return $"allocated {allocated >> 20} MB";
        return null;
    }

    public static string Excerpt(string input) => input.Length <= 160 ? input : input[..160] + $"… ({input.Length} chars)";
}

/// <summary>
/// Test classes that name the same collection don't run in parallel with one another, so this one
/// takes turns with the main-menu tests.
/// </summary>
[Collection("mission scene")]
public class LoaderFuzzTests
{
    private const int Inputs = 3000;
    private readonly ITestOutputHelper _out;

    public LoaderFuzzTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// The check runs on a worker thread, one input at a time. It should catch only the loader's
    /// own refusal exception, because anything else it lets through is reported as a failure.
    /// </summary>
    private void Fuzz(string loader, int seed, string[] seeds, Func<string, string?> check, int inputs = Inputs)
    {
        var mutator = new Mutator(seed, seeds);
        var failures = new List<string>();
        int accepted = 0;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < inputs; i++)
        {
            string input = mutator.Next();
            // Reset for each input, so a check that throws can't pass on the verdict of the one
            // before.
            string? verdict = null;
            string? problem = FuzzBounds.Run(() => verdict = check(input));
            if (problem is null && verdict is not null && verdict != "accepted") problem = verdict;
            if (verdict == "accepted") accepted++;
            // Keeps the first ten failures with a short excerpt of each, while the run goes on to
            // the end.
            if (problem is not null && failures.Count < 10) failures.Add($"input {i} (seed {seed}): {problem}\n    {FuzzBounds.Excerpt(input)}");
        }
        // Written before the assertion, so the totals are there for a failing run too.
        _out.WriteLine($"{loader}: {inputs} inputs in {clock.Elapsed.TotalSeconds:F1} s, {accepted} taken as they were, the rest refused with one line and the loader's fallback");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    public static TheoryData<string> ShippedPlaces()
    {
        var d = new TheoryData<string>();
        foreach (var id in Places.Shipped) d.Add(id);
        return d;
    }

    [Theory]
    [MemberData(nameof(ShippedPlaces))]
    public void Place_layouts(string place)
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        string shipped = LayoutReader.BuiltInText(place)!;
        var playable = new List<EnvironmentLayout>();
        // The name's length varies the seed between places: "desert_village" has 14 letters and
        // runs with 1615. Each place gets half the usual inputs, 1500.
        Fuzz("place layout " + place, 1601 + place.Length, new[] { shipped }, text =>
        {
            EnvironmentLayout layout;
            bool accepted = true;
            try { layout = LayoutReader.Parse(text, place); }
            catch (LayoutReader.LayoutException) { layout = LayoutReader.BuiltIn(place); accepted = false; }
            // The fallback passes through the same checks as an accepted layout, so a built-in
            // layout that breaks a limit fails here too.
            if (layout.Problem() is { } p) return "a layout with a problem came through: " + p;
            if (layout.LevelElements.Count > DataRanges.MaxFirstEnemies) return $"{layout.LevelElements.Count} first enemies";
            if (layout.Structures.Count > DataRanges.MaxStructures) return $"{layout.Structures.Count} structures";
            foreach (var s in layout.Structures)
                if (!DataRanges.StructureSize.Contains(s.Size.x) || !DataRanges.StructureSize.Contains(s.Size.y) || s.Count > DataRanges.StructureRepeats.Max || s.Floors > DataRanges.Floors.Max)
                    return $"a {s.Kind} of size {s.Size.x} x {s.Size.y}, {s.Count} repeats, {s.Floors} floors";
            // Keeps at most two layouts that were accepted although their text differs from the
            // shipped one, for the build below.
            if (accepted && text != shipped && playable.Count < 2) lock (playable) playable.Add(layout);
            return accepted ? "accepted" : null;
        }, Inputs / 2);
        // a few of the damaged layouts that were taken are built as a mission would build them
        foreach (var layout in playable)
        {
            var env = Object.Instantiate(new Template("fuzzed", () => EnvironmentBuilder.Build(layout)));
            w.Step(1f / 60f);
            Assert.NotNull(env.GetComponent<array_start_pos>());
            Assert.NotEmpty(env.GetComponent<array_start_pos>()!.array_enemy_pos);
            Object.Destroy(env);
            w.Step(1f / 60f);
        }
    }

    [Fact]
    public void Level_tables()
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        string shipped = File.ReadAllText(LevelTables.FindFile()!);
        Fuzz("level table", 1602, new[] { shipped }, text =>
        {
            LevelTables t;
            bool accepted = true;
            // TablesException is the one refusal allowed. A parse error or an overflow that
            // escapes as another type is counted as a failure.
            try { t = LevelTables.Parse(text); }
            catch (LevelTables.TablesException) { t = LevelTables.BuiltIn(); accepted = false; }
            for (int level = 1; level <= Mission.MissionScene.Levels; level++)
            {
                if (!DataRanges.Waves.Contains(t.number_of_waves[level]) || !DataRanges.WaveSizeBound.Contains(t.max_number_of_waves[level])
                    || !DataRanges.Vehicles.Contains(t.number_of_helis[level]) || !DataRanges.Vehicles.Contains(t.number_of_humvees[level])
                    || !DataRanges.Vehicles.Contains(t.number_of_tank[level]))
                    return $"level {level} has out-of-range values";
                if (!Places.Exists(t.environment[level])) return $"level {level} is played in \"{t.environment[level]}\", which is no place";
            }
            return accepted ? "accepted" : null;
        });
    }

    [Fact]
    public void Language_tables()
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        LanguageTables.Reload();
        var files = LanguageTables.Files;
        var seeds = new List<string>();
        // Seeds are taken from slot 1 on, and empty slots are passed over.
        for (int i = 1; i < files.Count; i++) if (files[i] is { } f) seeds.Add(f.text);
        // The selected language must be the slot that receives the damaged text, languageFiles[2],
        // or the checks would read an undamaged table.
        PlayerPrefs.SetInt(StoredKeys.language_selected, 2);
        var manager = new GameObject("fuzzed languages").AddComponent<Language_Changer_Manager>();
        while (manager.languageFiles.Count < 3) manager.languageFiles.Add(null);
        Fuzz("language table", 1603, seeds.ToArray(), text =>
        {
            // One manager serves all inputs, so its file is swapped and the change announced
            // before any text is asked for.
            manager.languageFiles[2] = new TextAsset("fuzzed", text);
            manager.language_has_been_changed();
            // every text the game asks for still comes back as something to show
            foreach (var key in new[] { "START", "MISSION", "LEVEL {0}", SecondCopyNotice.Key, "no such key" })
                if (manager.GetText(key) is null || Language_Changer_Manager.Format(key, 3) is null) return "no text for " + key;
            // Here "accepted" only means that START survived; the rest of the table may have been
            // damaged or dropped.
            return manager.HasText("START") ? "accepted" : null;
        });
        Object.Destroy(manager.gameObject);
        w.Step(1f / 60f);
    }

    [Fact]
    public void Prefs_files()
    {
        // A directory of its own, because each round deletes all the files in it.
        string dir = Directory.CreateTempSubdirectory("ridgeline-prefs-fuzz-").FullName;
        string path = Path.Combine(dir, "prefs.json");
        try
        {
            using (var store = new PrefsStore(path, _ => { }))
            {
                // The seed file holds ints, a float and a text with a non-ASCII letter and quotes,
                // so the damage also hits escapes and different kinds of value. The store is
                // disposed before the file is read back.
                foreach (var key in new[] { "total_coins", "levels_unlocked", "weapon_sel_1", "weapon_1_clipsize", "air_strike_count", "tut" })
                    store.SetInt(key, 3);
                store.SetFloat("sound_value", 0.5f);
                store.SetString("which_country", "Ödland \"quoted\"");
                store.Save();
            }
            string shipped = File.ReadAllText(path);
            int round = 0;
            Fuzz("prefs.json", 1604, new[] { shipped }, text =>
            {
                // the damaged file is prefs.json, or its backup beside a missing one
                foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
                // Rounds 4, 9, 14 and so on write only the backup, so the store starts without a
                // prefs.json.
                File.WriteAllText(round % 5 == 4 ? path + ".bak" : path, text);
                var log = new List<string>();
                // The log collects what the constructor reports: no line means the file was taken,
                // one line that it was refused.
                using var store = new PrefsStore(path, log.Add);
                if (log.Count > 1) return "more than one line about one file: " + string.Join(" | ", log);
                foreach (var key in new[] { "total_coins", "levels_unlocked", "weapon_sel_1", "sound_value", "which_country" })
                {
                    // Each key is read as all three types, because damage can leave a value of
                    // another kind; none of the getters may throw.
                    store.GetInt(key);
                    store.GetFloat(key);
                    store.GetString(key);
                }
                // now and then the game plays on and saves: what it saves reads back
                if (round++ % 10 == 0)
                {
                    // 77 differs from the 3 in the seed file, so an old value read back would be
                    // noticed.
                    store.SetInt("total_coins", 77);
                    store.Save(force: true);
                    // Closed early so that the second store opens the path after the first is done
                    // with it. The using declaration disposes it again on leaving, so Dispose has
                    // to bear a second call.
                    store.Dispose();
                    using var again = new PrefsStore(path, _ => { });
                    if (again.GetInt("total_coins") != 77) return "a save after loading it did not read back";
                }
                return log.Count == 0 ? "accepted" : null;
            });
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void House_ad_lists()
    {
        string shipped = File.ReadAllText(Path.Combine(LanguageTables.Folder()!, "..", "promo", "games.txt"));
        Fuzz("house-ad list", 1605, new[] { shipped }, text =>
        {
            var list = Get_Data_From_Server.ParseList(text, out var problem);
            // A refusal must come with a reason; null without a problem text counts as a failure.
            if (list is null) return problem is null ? "refused without a reason" : null;
            // A null link is allowed and skipped. The others must begin with the store prefix,
            // compared ordinally so that culture and case rules play no part.
            foreach (var link in list.Links)
                if (link is not null && !link.StartsWith(Get_Data_From_Server.StorePrefix, StringComparison.Ordinal)) return "a link that is not a store page: " + link;
            foreach (var link in list.PictureLinks)
                if (link is not null && !link.StartsWith(Get_Data_From_Server.StorePrefix, StringComparison.Ordinal)) return "a picture link that is not a store page: " + link;
            return "accepted";
        });
    }
}
