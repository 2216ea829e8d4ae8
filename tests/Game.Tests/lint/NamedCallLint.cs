using System.Text.RegularExpressions;

namespace DeadshotOps.Game.Tests;

/// <summary>
/// Reads C# source text and finds the names the game calls by string: named messages
/// (<c>SendMessage</c>, <c>SendMessageUpwards</c>, <c>BroadcastMessage</c>), delayed calls (<c>Invoke</c>,
/// <c>InvokeRepeating</c>, <c>CancelInvoke</c>, <c>IsInvoking</c>), routines started or stopped by name, and the
/// names handed to a <c>...BtnAction(string)</c> dispatcher. A name is answered when a method of that name is
/// declared somewhere in the sources (for a dispatcher: when its body has a <c>case</c> or <c>==</c> for it).
/// </summary>
public static partial class NamedCallLint
{
    public sealed record Miss(string File, int Line, string Call, string Name)
    {
        public override string ToString() => $"{File}:{Line}: {Call}(\"{Name}\") has no receiver";
    }

    private const string NamedCalls =
        "SendMessage|SendMessageUpwards|BroadcastMessage|InvokeRepeating|CancelInvoke|IsInvoking|Invoke|StartCoroutine|StopCoroutine";

    // the first argument of a named call: a literal, nameof(...), or a plain identifier (a constant or a parameter)
    [GeneratedRegex(@"(?<!\?\.)(?<![\w])(?<call>" + NamedCalls + @")\s*(?:<[^<>()]*>)?\s*\(\s*(?:""(?<lit>[^""\\]*)""|nameof\((?:[\w\.]*\.)?(?<nameof>\w+)\)|(?<id>[A-Za-z_]\w*)\s*[,)])")]
    private static partial Regex NamedCallRx();

    // a method declaration: a return type (or void) then the name and its parameter list
    [GeneratedRegex(@"\b(?:void|bool|int|float|string|IEnumerator|[A-Z][\w\.]*(?:<[^<>()]*>)?(?:\[\])?\??)\s+(?<name>[A-Za-z_]\w*)\s*(?:<[^<>()]*>)?\s*\((?<params>[^()]*)\)")]
    private static partial Regex MethodRx();

    [GeneratedRegex(@"\bconst\s+string\s+(?<name>\w+)\s*=\s*""(?<value>[^""\\]*)""")]
    private static partial Regex ConstRx();

    // an expression-bodied method that hands one of its string parameters on as a named call's name
    [GeneratedRegex(@"\b(?<name>[A-Za-z_]\w*)\s*\((?<params>[^()]*)\)\s*=>[^;]*?\b(?:" + NamedCalls + @")\s*(?:<[^<>()]*>)?\s*\(\s*(?<arg>\w+)\s*[,)]")]
    private static partial Regex ForwarderRx();

    [GeneratedRegex(@"(?<![\w\.])(?:[\w\.]+\.)?(?<disp>\w*BtnAction)\(\s*(?:""(?<lit>[^""\\]*)""|(?<id>[A-Za-z_]\w*)\s*\))")]
    private static partial Regex DispatchCallRx();

    [GeneratedRegex(@"\bvoid\s+(?<disp>\w*BtnAction)\s*\(\s*string\s+\w+\s*\)")]
    private static partial Regex DispatcherRx();

    [GeneratedRegex(@"(?:\bcase\s+|[!=]=\s*)""(?<lit>[^""\\]*)""")]
    private static partial Regex CaseRx();

    [GeneratedRegex(@"^[ \t]*//.*$", RegexOptions.Multiline)]
    private static partial Regex LineCommentRx();

    [GeneratedRegex(@"/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex BlockCommentRx();

    /// <summary>Every named call in <paramref name="sources"/> (path, text) whose name nothing receives.</summary>
    public static List<Miss> Check(IReadOnlyList<(string Path, string Text)> sources)
    {
        var files = sources.Select(s => (s.Path, Text: StripComments(s.Text))).ToList();
        var methods = new HashSet<string>(StringComparer.Ordinal);
        var consts = new Dictionary<string, string>(StringComparer.Ordinal);
        var forwarders = new Dictionary<string, int>(StringComparer.Ordinal); // method name -> parameter index
        var cases = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var (_, text) in files)
        {
            foreach (Match m in MethodRx().Matches(text)) methods.Add(m.Groups["name"].Value);
            foreach (Match m in ConstRx().Matches(text)) consts[m.Groups["name"].Value] = m.Groups["value"].Value;
            foreach (Match m in ForwarderRx().Matches(text))
            {
                var index = ParameterIndex(m.Groups["params"].Value, m.Groups["arg"].Value);
                if (index >= 0) forwarders[m.Groups["name"].Value] = index;
            }
            foreach (Match m in DispatcherRx().Matches(text))
            {
                var set = cases.TryGetValue(m.Groups["disp"].Value, out var s) ? s : cases[m.Groups["disp"].Value] = new HashSet<string>(StringComparer.Ordinal);
                foreach (Match c in CaseRx().Matches(Body(text, m.Index + m.Length))) set.Add(c.Groups["lit"].Value);
            }
        }

        var misses = new List<Miss>();
        foreach (var (path, text) in files)
        {
            foreach (Match m in NamedCallRx().Matches(text))
            {
                var name = Resolve(m, consts);
                if (name == null) continue; // a parameter or a variable: its callers are checked through the forwarders
                if (!methods.Contains(name)) misses.Add(new Miss(path, LineOf(text, m.Index), m.Groups["call"].Value, name));
            }
            foreach (var (forwarder, index) in forwarders)
            {
                foreach (Match m in Regex.Matches(text, @"(?<![\w])" + Regex.Escape(forwarder) + @"\s*\("))
                {
                    var args = Arguments(text, m.Index + m.Length);
                    if (args == null || index >= args.Count) continue;
                    var name = Literal(args[index], consts);
                    if (name != null && !methods.Contains(name)) misses.Add(new Miss(path, LineOf(text, m.Index), forwarder, name));
                }
            }
            foreach (Match m in DispatchCallRx().Matches(text))
            {
                var disp = m.Groups["disp"].Value;
                string? name = m.Groups["lit"].Success ? m.Groups["lit"].Value
                    : consts.TryGetValue(m.Groups["id"].Value, out var v) ? v : null;
                if (name == null) continue;
                if (!cases.TryGetValue(disp, out var known) || !known.Contains(name))
                    misses.Add(new Miss(path, LineOf(text, m.Index), disp, name));
            }
        }
        return misses;
    }

    private static string? Resolve(Match m, Dictionary<string, string> consts)
    {
        if (m.Groups["lit"].Success) return m.Groups["lit"].Value;
        if (m.Groups["nameof"].Success) return m.Groups["nameof"].Value;
        return consts.TryGetValue(m.Groups["id"].Value, out var v) ? v : null;
    }

    private static string? Literal(string arg, Dictionary<string, string> consts)
    {
        arg = arg.Trim();
        if (arg.Length >= 2 && arg[0] == '"' && arg[^1] == '"') return arg[1..^1];
        return consts.TryGetValue(arg, out var v) ? v : null;
    }

    private static int ParameterIndex(string parameters, string name)
    {
        var list = parameters.Split(',', StringSplitOptions.TrimEntries);
        for (var i = 0; i < list.Length; i++)
        {
            var parts = list[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 2 && parts[^1] == name && parts[^2] == "string") return i;
        }
        return -1;
    }

    // the top-level arguments of a call whose '(' ends just before start
    private static List<string>? Arguments(string text, int start)
    {
        var args = new List<string>();
        var depth = 0;
        var from = start;
        var inString = false;
        for (var i = start; i < text.Length; i++)
        {
            var ch = text[i];
            if (inString)
            {
                if (ch == '\\') i++;
                else if (ch == '"') inString = false;
                continue;
            }
            switch (ch)
            {
                case '"': inString = true; break;
                case '(' or '[' or '{': depth++; break;
                case ')' or ']' or '}' when depth > 0: depth--; break;
                case ')':
                    args.Add(text[from..i]);
                    return args;
                case ',' when depth == 0:
                    args.Add(text[from..i]);
                    from = i + 1;
                    break;
            }
        }
        return null;
    }

    // the text of the braced block that opens at or after start
    private static string Body(string text, int start)
    {
        var open = text.IndexOf('{', start);
        if (open < 0) return "";
        var depth = 0;
        for (var i = open; i < text.Length; i++)
        {
            if (text[i] == '{') depth++;
            else if (text[i] == '}' && --depth == 0) return text[open..(i + 1)];
        }
        return text[open..];
    }

    private static int LineOf(string text, int index) => 1 + text.AsSpan(0, index).Count('\n');

    // comments go (kept as blank text so line numbers stay right)
    private static string StripComments(string text)
    {
        text = BlockCommentRx().Replace(text, m => new string('\n', m.Value.Count(c => c == '\n')));
        return LineCommentRx().Replace(text, "");
    }
}
