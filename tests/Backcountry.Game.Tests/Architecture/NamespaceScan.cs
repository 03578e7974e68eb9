using System.Text;
using System.Text.RegularExpressions;

namespace Backcountry.Game.Tests.Architecture;

/// <summary>
/// Which namespace of ours each source file uses, read from the source without compiling it: the file's
/// <c>using</c> lines, and every type name it mentions — simple (<c>SceneLoader</c>), partly qualified
/// (<c>Loading.SceneLoader.MainScene</c>) or fully qualified (<c>Backcountry.Engine.Core.Log</c>) — resolved the
/// way the compiler looks names up: the file's own namespace and its parents first, then its <c>using</c> lines.
/// </summary>
/// <remarks>
/// Types are known by the top-level declarations of the scanned files (a nested type is reached through its outer
/// type, which is what gets counted). Comments, strings and character literals are blanked before the scan, so a
/// name in a doc comment is no dependency. A name that is also a member (a property <c>Log</c> of type <c>Log</c>)
/// resolves to the type, which is the namespace the member's type lives in anyway. An extension member
/// (<c>Runtime.Physics</c>) is seen through the <c>using</c> line that brings it into scope.
/// </remarks>
public sealed class NamespaceScan
{
    /// <summary>One use of namespace <see cref="To"/> by a file of namespace <see cref="From"/>.</summary>
    public sealed record Use(string File, string From, string To, string What);

    static readonly Regex NamespaceLine = new(@"^\s*namespace\s+([\w.]+)\s*;", RegexOptions.Multiline);
    static readonly Regex UsingLine = new(@"^\s*(?:global\s+)?using\s+(static\s+)?(?:(\w+)\s*=\s*)?([\w.]+)[^;]*;", RegexOptions.Multiline);
    static readonly Regex TypeDeclaration = new(@"\b(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?|delegate\s+[\w<>\[\],.? ]+?)\s+([A-Za-z_]\w*)");
    static readonly Regex NameChain = new(@"[A-Za-z_]\w*(?:\s*\.\s*[A-Za-z_]\w*)*");

    readonly Dictionary<string, HashSet<string>> _declaredIn = new(StringComparer.Ordinal);
    readonly List<Use> _uses = new();
    readonly HashSet<string> _namespaces = new(StringComparer.Ordinal);

    public IReadOnlyList<Use> Uses => _uses;
    public IReadOnlySet<string> Namespaces => _namespaces;

    /// <summary>The namespace each scanned file declares, by path relative to the scanned root.</summary>
    public Dictionary<string, string> FileNamespaces { get; } = new(StringComparer.Ordinal);

    sealed record Source(string Path, string Namespace, string Text, List<string> Usings, Dictionary<string, string> Aliases, List<string> Statics);

    /// <summary>Scans every <c>.cs</c> file under the given folders (build output skipped); paths are reported relative to <paramref name="root"/>.</summary>
    public static NamespaceScan Of(string root, params string[] folders)
    {
        var scan = new NamespaceScan();
        var sources = new List<Source>();
        foreach (var folder in folders)
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
                if (rel.Contains("/obj/") || rel.Contains("/bin/")) continue;
                sources.Add(scan.Read(rel, File.ReadAllText(file)));
            }
        foreach (var s in sources) scan.Resolve(s);
        return scan;
    }

    /// <summary>Scans in-memory files (path → text), for testing the scanner itself.</summary>
    public static NamespaceScan OfTexts(IReadOnlyDictionary<string, string> files)
    {
        var scan = new NamespaceScan();
        var sources = files.Select(f => scan.Read(f.Key, f.Value)).ToList();
        foreach (var s in sources) scan.Resolve(s);
        return scan;
    }

    Source Read(string path, string raw)
    {
        var text = Blank(raw);
        var nsMatch = NamespaceLine.Match(text);
        var ns = nsMatch.Success ? nsMatch.Groups[1].Value : "";
        _namespaces.Add(ns);
        FileNamespaces[path] = ns;
        var usings = new List<string>();
        var aliases = new Dictionary<string, string>(StringComparer.Ordinal);
        var statics = new List<string>();
        foreach (Match u in UsingLine.Matches(text))
        {
            if (u.Groups[1].Success) statics.Add(u.Groups[3].Value);
            else if (u.Groups[2].Success) aliases[u.Groups[2].Value] = u.Groups[3].Value;
            else usings.Add(u.Groups[3].Value);
        }
        // Top-level declarations only: with a file-scoped namespace they sit at brace depth 0.
        int depth = 0, at = 0;
        foreach (Match d in TypeDeclaration.Matches(text))
        {
            for (; at < d.Index; at++)
            {
                if (text[at] == '{') depth++;
                else if (text[at] == '}') depth--;
            }
            if (depth != 0) continue;
            var name = d.Groups[1].Value;
            if (!_declaredIn.TryGetValue(name, out var set)) _declaredIn[name] = set = new HashSet<string>(StringComparer.Ordinal);
            set.Add(ns);
        }
        return new Source(path, ns, text, usings, aliases, statics);
    }

    void Resolve(Source s)
    {
        foreach (var u in s.Usings)
            if (u != s.Namespace && _namespaces.Contains(u)) Add(s, u, "using " + u);
        foreach (var (alias, target) in s.Aliases)
        {
            if (_namespaces.Contains(target)) Add(s, target, $"using {alias} = {target}");
            else if (SplitLast(target) is var (owner, _) && _namespaces.Contains(owner)) Add(s, owner, $"using {alias} = {target}");
        }
        foreach (var st in s.Statics)
            if (SplitLast(st) is var (owner, _) && _namespaces.Contains(owner)) Add(s, owner, "using static " + st);

        var body = UsingLine.Replace(NamespaceLine.Replace(s.Text, ""), "");
        foreach (Match m in NameChain.Matches(body))
        {
            // A chain after a dot is a member access on an expression, not a name to look up.
            int k = m.Index - 1;
            while (k >= 0 && char.IsWhiteSpace(body[k])) k--;
            if (k >= 0 && (body[k] == '.' || body[k] == ':' && k > 0 && body[k - 1] == ':')) continue;
            var parts = m.Value.Split('.').Select(p => p.Trim()).ToArray();
            if (parts.Length == 1 && IsDeclaredName(body, m.Index, m.Index + m.Length)) continue;
            var (ns, type) = ResolveChain(s, parts);
            if (ns is not null && ns != s.Namespace) Add(s, ns, type!);
        }
    }

    (string? ns, string? type) ResolveChain(Source s, string[] parts)
    {
        // A qualified name: the longest prefix that names a namespace, then the type after it.
        for (int len = parts.Length - 1; len >= 1; len--)
        {
            var prefix = string.Join('.', parts, 0, len);
            string? target = null;
            if (s.Aliases.TryGetValue(prefix, out var aliased) && _namespaces.Contains(aliased)) target = aliased;
            target ??= Enclosing(s.Namespace).Select(p => p.Length == 0 ? prefix : p + "." + prefix).FirstOrDefault(_namespaces.Contains);
            if (target is null && _namespaces.Contains(prefix)) target = prefix;
            if (target is null) continue;
            var type = parts[len];
            return _declaredIn.TryGetValue(type, out var where) && where.Contains(target) ? (target, type) : (null, null);
        }
        var name = parts[0];
        // An attribute is written without its suffix: [ImmutableCache] is ImmutableCacheAttribute.
        if (!_declaredIn.ContainsKey(name) && _declaredIn.ContainsKey(name + "Attribute")) name += "Attribute";
        if (!_declaredIn.TryGetValue(name, out var declared)) return (null, null);
        foreach (var p in Enclosing(s.Namespace))
            if (declared.Contains(p)) return (p, name);
        foreach (var u in s.Usings)
            if (declared.Contains(u)) return (u, name);
        return (null, null);
    }

    static readonly HashSet<string> ExpressionKeywords = new(StringComparer.Ordinal)
    {
        "return", "new", "is", "as", "case", "in", "out", "ref", "throw", "await", "yield", "else", "typeof", "nameof",
        "sizeof", "default", "when", "where", "using", "static", "const", "readonly", "public", "private", "protected",
        "internal", "sealed", "abstract", "override", "virtual", "partial", "extern", "unsafe", "volatile", "params",
        "this", "base", "operator", "implicit", "explicit", "async", "goto", "not", "and", "or", "with", "class",
        "struct", "interface", "enum", "record", "namespace", "event", "fixed", "lock", "checked", "unchecked",
    };

    /// <summary>
    /// Whether the single name at <paramref name="start"/> is being declared (<c>const string MainMenu = …</c>,
    /// <c>Foo Bar(</c>, a parameter): a type or a type keyword before it, and <c>=</c>, <c>;</c>, <c>(</c>,
    /// <c>{</c>, <c>,</c> or <c>)</c> after it. A member that shares a type's name is no use of the type.
    /// </summary>
    static bool IsDeclaredName(string body, int start, int end)
    {
        int j = end;
        while (j < body.Length && char.IsWhiteSpace(body[j])) j++;
        if (j >= body.Length) return false;
        char next = body[j];
        bool declarationFollows = next is ';' or '(' or '{' or ',' or ')' ||
                                  next == '=' && (j + 1 >= body.Length || body[j + 1] != '=');
        if (!declarationFollows) return false;
        int k = start - 1;
        while (k >= 0 && char.IsWhiteSpace(body[k])) k--;
        if (k < 0) return false;
        if (body[k] is '>' or ']' or '?') return true;
        if (!char.IsLetterOrDigit(body[k]) && body[k] != '_') return false;
        int w = k;
        while (w >= 0 && (char.IsLetterOrDigit(body[w]) || body[w] == '_')) w--;
        return !ExpressionKeywords.Contains(body[(w + 1)..(k + 1)]);
    }

    void Add(Source s, string to, string what) => _uses.Add(new Use(s.Path, s.Namespace, to, what));

    /// <summary>The namespace itself, then each parent out to the global namespace (""), as the compiler searches.</summary>
    static IEnumerable<string> Enclosing(string ns)
    {
        for (var n = ns; n.Length > 0; n = n.Contains('.') ? n[..n.LastIndexOf('.')] : "") yield return n;
        yield return "";
    }

    static (string, string)? SplitLast(string dotted)
    {
        int i = dotted.LastIndexOf('.');
        return i < 0 ? null : (dotted[..i], dotted[(i + 1)..]);
    }

    /// <summary>The source with comments, strings and character literals blanked (line breaks kept).</summary>
    public static string Blank(string src)
    {
        var sb = new StringBuilder(src.Length);
        int i = 0, n = src.Length;
        while (i < n)
        {
            char c = src[i];
            if (c == '/' && i + 1 < n && src[i + 1] == '/')
            {
                while (i < n && src[i] != '\n') i++;
                continue;
            }
            if (c == '/' && i + 1 < n && src[i + 1] == '*')
            {
                int end = src.IndexOf("*/", i + 2, StringComparison.Ordinal);
                end = end < 0 ? n : end + 2;
                KeepLines(sb, src, i, end);
                i = end;
                continue;
            }
            if (c == '\'')
            {
                int j = i + 1;
                while (j < n && src[j] != '\'') j += src[j] == '\\' ? 2 : 1;
                sb.Append("' '");
                i = j + 1;
                continue;
            }
            if (c == '"' || (c is '$' or '@') && StringStartsAt(src, i))
            {
                i = SkipString(src, i, sb);
                continue;
            }
            sb.Append(c);
            i++;
        }
        return sb.ToString();
    }

    static bool StringStartsAt(string src, int i)
    {
        int j = i;
        while (j < src.Length && src[j] is '$' or '@') j++;
        return j > i && j < src.Length && src[j] == '"';
    }

    /// <summary>Skips one string literal starting at <paramref name="i"/>; the holes of an interpolated string are kept (they are code).</summary>
    static int SkipString(string src, int i, StringBuilder sb)
    {
        int n = src.Length, dollars = 0;
        bool verbatim = false;
        while (src[i] is '$' or '@')
        {
            if (src[i] == '$') dollars++;
            else verbatim = true;
            i++;
        }
        int quotes = 0;
        while (i + quotes < n && src[i + quotes] == '"') quotes++;
        bool raw = quotes >= 3;
        if (!raw) quotes = 1;
        i += quotes;
        sb.Append('"');
        while (i < n)
        {
            char c = src[i];
            if (raw)
            {
                if (c == '"' && string.CompareOrdinal(src, i, new string('"', quotes), 0, quotes) == 0) { i += quotes; break; }
            }
            else if (verbatim)
            {
                if (c == '"')
                {
                    if (i + 1 < n && src[i + 1] == '"') { i += 2; continue; }
                    i++;
                    break;
                }
            }
            else
            {
                if (c == '\\') { i += 2; continue; }
                if (c == '"') { i++; break; }
                if (c == '\n') break;
            }
            if (dollars > 0 && c == '{')
            {
                int open = 0;
                while (i + open < n && src[i + open] == '{') open++;
                if (open < Math.Max(dollars, 1) || (dollars == 1 && open >= 2))
                {
                    i += open;
                    sb.Append(' ');
                    continue;
                }
                // An interpolation hole: copy its code up to the matching brace, blanking nested strings.
                i += dollars == 1 ? 1 : open;
                int depth = 1;
                sb.Append(' ');
                while (i < n && depth > 0)
                {
                    char h = src[i];
                    if (h == '"' || (h is '$' or '@') && StringStartsAt(src, i)) { i = SkipString(src, i, sb); continue; }
                    if (h == '\'') { int j = i + 1; while (j < n && src[j] != '\'') j += src[j] == '\\' ? 2 : 1; sb.Append("' '"); i = j + 1; continue; }
                    if (h == '{') depth++;
                    else if (h == '}' && --depth == 0) { i++; break; }
                    sb.Append(h);
                    i++;
                }
                sb.Append(' ');
                continue;
            }
            if (c == '\n') sb.Append('\n');
            i++;
        }
        sb.Append('"');
        return i;
    }

    static void KeepLines(StringBuilder sb, string src, int from, int to)
    {
        sb.Append(' ');
        for (int k = from; k < to; k++) if (src[k] == '\n') sb.Append('\n');
    }
}
