/*
 * Runs NamedCallLint over the game's own sources and over small samples. The first test reads the
 * .cs files under src/Game and fails on a name without a receiver unless Unanswered lists it. The
 * second pairs the fixed Receivers class with one calling line at a time from Calls and checks the
 * name, file and line reported. The lint works on text, so the samples need not compile.
 */
using System.Runtime.CompilerServices;

namespace DeadshotOps.Game.Tests;

public class NamedCallLintTests
{
    /// <summary>
    /// The compiler fills in here with the path of this source, and three steps up from its lint
    /// folder lead to the folder that holds tests and src. The tests therefore need the source tree
    /// at the path they were built from.
    /// </summary>
    private static string GameSource([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "src", "Game"));

    /// <summary>
    /// Build output is skipped; the separators on both sides of obj and bin keep a folder such as
    /// objects in the scan.
    /// </summary>
    private static List<(string, string)> Sources(string root) =>
        Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                        && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Select(f => (Path.GetRelativePath(root, f), File.ReadAllText(f)))
            .ToList();

    [Fact]
    public void Every_name_the_game_calls_by_string_has_a_receiver_in_the_game()
    {
        var root = GameSource();
        Assert.True(Directory.Exists(root), root);
        var sources = Sources(root);
        Assert.NotEmpty(sources);
        var misses = NamedCallLint.Check(sources);
        // An exception is matched by name alone, so it excuses that name in whichever file it is
        // called.
        var unexpected = misses.Where(m => !Unanswered.ContainsKey(m.Name)).ToList();
        Assert.True(unexpected.Count == 0, string.Join("\n", unexpected));
        // the table below only holds names that are still called and still unanswered
        foreach (var name in Unanswered.Keys) Assert.Contains(misses, m => m.Name == name);
    }

    /// <summary>Names the game sends knowing that nothing answers them, each with why.</summary>
    private static readonly Dictionary<string, string> Unanswered = new()
    {
        ["TrainComponent"] = "the rail cameras ask their holder for the train; nothing answers, so each stays where the scene put it",
    };

    /// <summary>
    /// The dispatcher here answers pause and resume through case, home through ==, and gun through
    /// !=, since the lint takes either comparison as handling the name.
    /// </summary>
    private const string Receivers = """
        public class Target : MonoBehaviour
        {
            public void Damage(float amount) { }
            private void doRetract() { }
            private IEnumerator Fade() { yield break; }
            public void BtnAction(string name)
            {
                switch (name) { case "pause": break; case "resume": break; }
                if (name == "home") { }
                if (name != "gun") return;
            }
        }
        """;

    /// <summary>
    /// Matching is case-sensitive, so damage misses Damage. The two Send rows go through a
    /// forwarder: the lint learns that parameter 1 is the name and checks the literal given there.
    /// An identifier that is no constant, as in M(string message), is skipped, and OtherBtnAction
    /// is reported because no such dispatcher is declared.
    /// </summary>
    public static TheoryData<string, string?> Calls => new()
    {
        // call site, the name reported missing (null: it has a receiver)
        { """other.SendMessageUpwards("Damage", 3f);""", null },
        { """other.SendMessageUpwards("Damge", 3f);""", "Damge" },
        { """other.SendMessage("damage");""", "damage" },
        { """gun.BroadcastMessage("doRetract");""", null },
        { """gun.BroadcastMessage("doRetrakt");""", "doRetrakt" },
        { """Invoke(nameof(Damage), 1f);""", null },
        { """Invoke("Damage", 1f);""", null },
        { """InvokeRepeating("Fadee", 1f, 2f);""", "Fadee" },
        { """CancelInvoke("Fadde");""", "Fadde" },
        { """if (IsInvoking("Fade")) { }""", null },
        { """StartCoroutine("Fad");""", "Fad" },
        { """StopCoroutine("Fade");""", null },
        { """const string Op = "Damaged"; void M() { SendMessage(Op); }""", "Damaged" },
        { """const string Op = "Damage"; void M() { SendMessage(Op); }""", null },
        { """handler?.Invoke("anything");""", null },
        { """void M(string message) { SendMessage(message); }""", null },
        { """void Send(int i, string message) => go.BroadcastMessage(message); void M() { Send(1, "doRetract"); }""", null },
        { """void Send(int i, string message) => go.BroadcastMessage(message); void M() { Send(1, "doRetreat"); }""", "doRetreat" },
        { """gm.BtnAction("pause");""", null },
        { """gm.BtnAction("home");""", null },
        { """gm.BtnAction("paus");""", "paus" },
        { """gm.BtnAction("gun");""", null },
        { """menu.OtherBtnAction("pause");""", "pause" },
        { """// other.SendMessage("Nothing");""", null },
        { """/* other.SendMessage("Nothing"); */""", null },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_misspelt_name_is_reported_and_a_right_one_is_not(string call, string? missing)
    {
        var sources = new List<(string, string)> { ("Target.cs", Receivers), ("Caller.cs", "class Caller {\n" + call + "\n}") };
        var misses = NamedCallLint.Check(sources);
        if (missing == null) Assert.Empty(misses);
        else
        {
            var miss = Assert.Single(misses);
            Assert.Equal(missing, miss.Name);
            Assert.Equal("Caller.cs", miss.File);
            Assert.Equal(2, miss.Line);
        }
    }
}
