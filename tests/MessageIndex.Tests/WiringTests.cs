/*
 * Checks that names used as strings in the game's code, such as message, delayed-call and tag
 * names, lead to something that exists. Sources go in as pairs of file name and text, WiringScan
 * turns them into a scan, and Report turns the scan into problem lines, where an empty list means
 * all is wired. Two tests work on the repository's own sources, one of them with a misspelling
 * planted in memory. The rest use small made-up sources, so that one wiring rule at a time decides
 * the result.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Ridgeline.Tools.MessageIndex;

namespace MessageIndex.Tests;

public class WiringTests
{
    /// <summary>
    /// The search starts at the folder the tests run from. A null result becomes an exception, so a
    /// run outside the repository stops here instead of going on without a root.
    /// </summary>
    private static string RepoRoot =>
        Program.FindRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no Ridgeline.slnx above the test folder");

    [Fact]
    public void Every_message_the_game_sends_has_a_receiver_and_every_tag_it_looks_up_is_set()
    {
        // Stale allowances are appended to the unanswered names, so one failure lists both kinds
        // and an allowance that is no longer needed fails the test too.
        var scan = WiringScan.OfRepository(RepoRoot);
        var problems = Report.Problems(scan);
        problems.AddRange(Report.StaleAllowances(scan));
        Assert.True(problems.Count == 0,
            "by-name wiring that goes nowhere (fix the name, add the receiver or setter, or allow it in tools/MessageIndex/Allowed.cs with a reason):\n"
            + string.Join("\n", problems));
    }

    /// <summary>
    /// Guards against a scan that passes because it sees nothing: the real sources with one wrong
    /// letter must give a problem.
    /// </summary>
    [Fact]
    public void A_misspelt_message_in_the_real_code_is_reported()
    {
        // take the game's own sources and misspell one real send of damage_is
        var sources = SourcesOf(RepoRoot);
        // The pattern includes the call and the opening quote, so a mere mention of damage_is
        // elsewhere does not match. FindIndex gives -1 when no file has it, which the next check
        // turns into a readable failure.
        int index = sources.FindIndex(s => s.Text.Contains("SendMessage(\"damage_is\""));
        Assert.True(index >= 0, "the game no longer sends damage_is by name; pick another message for this test");
        var (file, text) = sources[index];
        // Only the list entry changes; the file on disk is left as it is. The file name is kept
        // because the check below expects the problem line to start with it.
        sources[index] = (file, ReplaceFirst(text, "SendMessage(\"damage_is\"", "SendMessage(\"damage_iz\""));

        var problems = Report.Problems(WiringScan.Of(sources));

        Assert.Contains(problems, p => p.StartsWith(file + ":") && p.Contains("\"damage_iz\""));
    }

    /// <summary>
    /// The base types the fixtures derive from. GameObject is used in the fixtures but declared
    /// nowhere, so the scan has to cope with types it cannot resolve.
    /// </summary>
    private const string Engine = """
        public abstract class Component { }
        public abstract class Behaviour : Component { }
        """;

    /// <summary>
    /// Each entry holds a description, a source and the text expected in the one problem line, or
    /// null when no problem may be reported. A fixture can therefore hold at most one broken name.
    /// In the conditional example both branches are followed: Won leads to play_won, which sounds
    /// answers, so only play_lsot is left to report.
    /// </summary>
    public static TheoryData<string, string, string?> Fixtures => new()
    {
        {
            "a message received by a behaviour",
            """
            class soldier : Behaviour { public void damage_is(float d) { } }
            class gun : Behaviour { void Fire(GameObject t) { t.SendMessage("damage_is", 5f); } }
            """,
            null
        },
        {
            "a misspelt message",
            """
            class soldier : Behaviour { public void damage_is(float d) { } }
            class gun : Behaviour { void Fire(GameObject t) { t.SendMessage("damge_is", 5f); } }
            """,
            "\"damge_is\""
        },
        {
            "a message only a plain class could answer",
            """
            class helper { public void damage_is(float d) { } }
            class gun : Behaviour { void Fire(GameObject t) { t.BroadcastMessage("damage_is", 5f); } }
            """,
            "\"damage_is\""
        },
        {
            "a message name held in a constant and in a conditional",
            """
            class sounds : Behaviour { public void play_won() { } public void play_lost() { } }
            class manager : Behaviour
            {
                const string Won = "play_won";
                void End(bool won, GameObject s) { s.SendMessage(won ? Won : "play_lsot"); }
            }
            """,
            "\"play_lsot\""
        },
        {
            "a name passed through a helper's string parameter",
            """
            class sounds : Behaviour { public void play_won() { } }
            class manager : Behaviour
            {
                void Tell(GameObject s, string what) { s.SendMessage(what); }
                void End(GameObject s) { Tell(s, "play_won"); Tell(s, "play_wno"); }
            }
            """,
            "\"play_wno\""
        },
        {
            "a delayed call must name a method of the calling behaviour",
            """
            class other : Behaviour { public void destroy_me() { } }
            class soldier : Behaviour { void Die() { Invoke("destroy_me", 5f); } }
            """,
            "soldier has no method named destroy_me"
        },
        {
            "a delayed call by nameof and a routine by name on an inherited method",
            """
            class base_mover : Behaviour { public System.Collections.IEnumerator walk() { yield break; } }
            class soldier : base_mover { void destroy_me() { } void Die() { Invoke(nameof(destroy_me), 5f); StartCoroutine("walk"); } }
            """,
            null
        },
        {
            "an event's Invoke is not a delayed call",
            """
            class button : Behaviour { System.Action<string> onClick; void Press() { onClick.Invoke("anything"); onClick?.Invoke("else"); } }
            """,
            null
        },
        {
            "a tag looked up that nothing sets",
            """
            class env : Behaviour { void Build() { var go = new GameObject("w") { tag = "dest_wand" }; } }
            class walker : Behaviour { void Start() { GameObject.FindWithTag("dest_wnad"); } }
            """,
            "\"dest_wnad\""
        },
        {
            "tags set through a helper's parameter, a constant and a member assignment",
            """
            class env : Behaviour
            {
                const string Soldier = "enemy_soldier";
                GameObject Container(string tag) { return new GameObject(tag) { tag = tag }; }
                void Build(GameObject head) { Container("dest_wand"); head.tag = Soldier; }
            }
            class walker : Behaviour
            {
                void Start(GameObject o) { GameObject.FindWithTag("dest_wand"); if (o.CompareTag("enemy_soldier")) { } }
            }
            """,
            null
        },
        {
            "a surface tag compared in a switch that nothing sets",
            """
            class env : Behaviour { void Build(GameObject g) { g.tag = "wood"; } }
            class bullet : Behaviour { int Hit(GameObject g) { switch (g.tag) { case "wood": return 1; case "metl": return 2; } return 0; } }
            """,
            "\"metl\""
        },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void The_scan_reports_exactly_the_broken_names(string what, string source, string? expected)
    {
        // The engine types go in as a separate file, so each fixture also relies on base classes
        // being found across files.
        var problems = Report.Problems(WiringScan.Of(new[] { ("engine.cs", Engine), ("game.cs", source) }));
        // A count of exactly one matters as much as the text: a correct name reported next to the
        // broken one fails the test as well.
        if (expected is null)
            Assert.True(problems.Count == 0, what + ": " + string.Join("; ", problems));
        else
            Assert.True(problems.Count == 1 && problems[0].Contains(expected), what + ": " + string.Join("; ", problems));
    }

    [Fact]
    public void Tags_given_in_data_files_count_as_set()
    {
        // Looks up two tags that no code here sets, so only the data file can account for them.
        var game = ("game.cs", "class walker : Behaviour { void Start() { GameObject.FindWithTag(\"convoy_start\"); GameObject.FindWithTag(\"gravel\"); } }");
        // The two tags sit under different keys, tag and surface_tag, and at different depths, so
        // both forms have to be recognised.
        var layout = ("assets/levels/place.json", """{ "containers": [ { "tag": "convoy_start" } ], "terrain": { "surface_tag": "gravel" } }""");

        Assert.Empty(Report.Problems(WiringScan.Of(new[] { ("engine.cs", Engine), game }, new[] { layout })));
        // The same code without the layout gives two problems, which proves that the empty result
        // above came from the data file.
        Assert.Equal(2, Report.Problems(WiringScan.Of(new[] { ("engine.cs", Engine), game })).Count);
    }

    [Fact]
    public void An_allowed_name_that_is_answered_by_now_is_reported_as_stale()
    {
        // Takes whichever name the allow list yields first, so the test does not depend on a
        // particular entry. First throws on an empty list, so at least one allowed message is
        // needed.
        string name = Allowed.Messages.Keys.First();
        // The class both sends and receives the name, so its allowance has nothing left to excuse.
        // Doubled braces stand for single ones in an interpolated string.
        var answered = ("game.cs", $"class a : Behaviour {{ public void {name}() {{ }} void F(GameObject g) {{ g.SendMessage(\"{name}\"); }} }}");
        var stale = Report.StaleAllowances(WiringScan.Of(new[] { ("engine.cs", Engine), answered }));

        Assert.Contains(stale, l => l.Contains($"\"{name}\"") && l.Contains("remove it"));
    }

    /// <summary>
    /// Paths are made relative to the root with forward slashes, the form the misspelling test
    /// compares with. Ordinal sorting makes the result independent of the order in which the file
    /// system lists files, so that test picks the same file each time.
    /// </summary>
    private static List<(string File, string Text)> SourcesOf(string root) =>
        Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories)
            .Where(p => !p.Contains("/bin/") && !p.Contains("/obj/"))
            .OrderBy(p => p, StringComparer.Ordinal)
            .Select(p => (Path.GetRelativePath(root, p).Replace('\\', '/'), File.ReadAllText(p)))
            .ToList();

    /// <summary>
    /// Replaces one occurrence only, where string.Replace would change them all and could give
    /// several problems. The text must contain what is sought: an index of -1 would make the slice
    /// throw.
    /// </summary>
    private static string ReplaceFirst(string text, string what, string with)
    {
        int at = text.IndexOf(what, StringComparison.Ordinal);
        return text[..at] + with + text[(at + what.Length)..];
    }
}
