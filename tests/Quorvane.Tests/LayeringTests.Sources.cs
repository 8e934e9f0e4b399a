/*
 * Reads the C# sources under src/Quorvane as text and finds the names in them that point at a
 * floor their file may not use. CodeOnly first blanks comments and literal text, then the regexes
 * pick out the namespace, the declared types, the using lines and the dotted names. Resolve
 * matches what was written against the types and namespaces reflected from the compiled game, so
 * the text and the assembly must come from the same build. UpwardSourceEdges keeps the edges that
 * Allowed refuses. One fact reports those that no exception excuses, and ExceptionsUsedBySources
 * tells EveryExceptionIsStillNeeded which exceptions they keep alive.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Quorvane.Tests;

/// <summary>
/// A constant or an enum value compiles to its literal and leaves no token in the assembly, so the source files are
/// read too: every <c>using</c> line and every name written out from one of the game's roots is held to the ladder.
/// </summary>
public sealed partial class LayeringTests
{
    /// <summary>The first parts of the game's namespaces, as <see cref="Placement"/> lists them.</summary>
    private static string[] Roots => Placement.Select(p => p.Namespace.Split('.')[0]).Distinct().ToArray();

    /// <summary>
    /// Multiline lets the anchor match at each line start; SourceEdges takes only the first match
    /// as the namespace of the whole file.
    /// </summary>
    private static readonly Regex FileNamespace = new(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline);

    /// <summary>
    /// Group 1 is the imported name without global, static or an alias: "global using static A.B;"
    /// gives "A.B". The semicolon must follow the name, so a using declaration such as "using var s
    /// = Open();" does not match.
    /// </summary>
    private static readonly Regex UsingLine = new(
        @"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?(?:global::)?([\w.]+)\s*;", RegexOptions.Multiline);

    /// <summary>
    /// Group 1 holds the name of a type and group 2 that of a delegate, so a reader must test which
    /// one matched. The optional second keyword makes "record struct Foo" give Foo and not
    /// "struct".
    /// </summary>
    private static readonly Regex DeclaredType = new(
        @"\b(?:class|struct|interface|enum|record)(?:\s+(?:class|struct))?\s+(\w+)|\bdelegate\s+[\w<>\[\]?,. ]+?\s+(\w+)\s*[<(]");

    /// <summary>
    /// Needs at least one dot, and allows white space around the dots so a name broken over lines
    /// is still one match. The lookbehind stops a match from starting in the middle of a word or
    /// just after a dot.
    /// </summary>
    private static readonly Regex DottedName = new(@"(?<![\w.])(?:global::)?[A-Za-z_]\w*(?:\s*\.\s*[A-Za-z_]\w*)+");

    /// <summary>A use written in a source file: the file's own types, the name it writes and where.</summary>
    private sealed record SourceEdge(string File, int Line, string FromNamespace, string[] FromTypes, string To, string ToNamespace, bool IsUsing);

    /// <summary>
    /// Reads the sources through UpwardSourceEdges and fails with one list of all unexcused edges,
    /// so a single run shows the whole damage.
    /// </summary>
    [Fact]
    public void NoSourceFileNamesAFloorAboveIt()
    {
        // The set folds repeated messages together and gives the list the same order on each run.
        var bad = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var edge in UpwardSourceEdges())
        {
            if (!Exceptions.Any(e => Excuses(e, edge)))
            {
                bad.Add($"{edge.File}:{edge.Line}: {edge.FromNamespace} -> {edge.To} ({Place(edge.FromNamespace)} may not use {Place(edge.ToNamespace)})");
            }
        }

        Assert.True(bad.Count == 0, "Names in the sources against the floors:\n" + string.Join("\n", bad));
    }

    /// <summary>
    /// The cases cover a string and a line comment, an interpolation hole beside plain text, a
    /// quote inside a character literal with a doubled quote in a verbatim string, and a raw
    /// literal with a lone quote inside. Each leaves exactly one name from the game's roots
    /// standing.
    /// </summary>
    [Theory]
    [InlineData("var a = \"Quorvane.Frontend.X\"; // Quorvane.Frontend.Y\nvar b = Quorvane.Game.Z;", "Quorvane.Game.Z")]
    [InlineData("var a = $\"{Quorvane.Frontend.X.Y} and Quorvane.Ui.Z\";", "Quorvane.Frontend.X.Y")]
    [InlineData("var a = '\"'; var b = @\"a\"\"Quorvane.Ui.X\"; /* Quorvane.Ui.Y */ var c = VornNet.Q.R;", "VornNet.Q.R")]
    [InlineData("var a = \"\"\"\n Quorvane.Ui.X \"\n \"\"\"; var b = Quorvane.Game.Q;", "Quorvane.Game.Q")]
    public void SourceReadingSkipsCommentsAndTextButNotInterpolatedCode(string code, string name)
    {
        // DottedName accepts spaces inside a name, so they are stripped before the names are
        // compared.
        var names = DottedName.Matches(CodeOnly(code)).Select(m => Regex.Replace(m.Value, @"\s+", ""))
            .Where(n => n.StartsWith("Quorvane.", StringComparison.Ordinal) || n.StartsWith("VornNet.", StringComparison.Ordinal));
        Assert.Equal([name], names);
        // Line numbers are counted in the blanked text, so blanking must not lose or add a line
        // break.
        Assert.Equal(code.Count(c => c == '\n'), CodeOnly(code).Count(c => c == '\n'));
    }

    /// <summary>
    /// A using line imports a whole namespace, so an exception into that namespace or below it excuses the line; a name
    /// written out is excused only by an exception that holds it.
    /// </summary>
    private static bool Excuses((string From, string To, string Reason) e, SourceEdge edge) =>
        FromNames(edge).Any(f => Holds(e.From, f)) && (Holds(e.To, edge.To) || (edge.IsUsing && Holds(edge.To, e.To)));

    /// <summary>
    /// A file that declares known outer types speaks for those, which lets an exception name a
    /// single type. A file without one, such as a file of global usings, speaks for its namespace.
    /// </summary>
    private static IEnumerable<string> FromNames(SourceEdge edge) =>
        edge.FromTypes.Length == 0 ? [edge.FromNamespace] : edge.FromTypes;

    /// <summary>The exceptions a written name needs exactly; a using line alone keeps none alive.</summary>
    private static IEnumerable<(string From, string To)> ExceptionsUsedBySources() =>
        UpwardSourceEdges().Where(edge => !edge.IsUsing)
            .SelectMany(edge => Exceptions.Where(e => FromNames(edge).Any(f => Holds(e.From, f)) && Holds(e.To, edge.To)))
            .Select(e => (e.From, e.To));

    /// <summary>
    /// An edge with an unplaced end is skipped here, because without a floor there is nothing to
    /// compare; EveryNamespaceStandsOnAFloor reports unplaced namespaces of the game's types.
    /// </summary>
    private static List<SourceEdge> UpwardSourceEdges()
    {
        var known = KnownNames();
        var edges = new List<SourceEdge>();
        foreach (var edge in SourceEdges(known))
        {
            if (Place(edge.FromNamespace) is { } fromFloor && Place(edge.ToNamespace) is { } toFloor
                && !Allowed(edge.FromNamespace, fromFloor, toFloor))
            {
                edges.Add(edge);
            }
        }

        return edges;
    }

    /// <summary>Every namespace of the game, and every outer type by its full name with its namespace.</summary>
    private static (HashSet<string> Namespaces, Dictionary<string, string> Types) KnownNames()
    {
        var types = GameTypes().ToDictionary(t => Name(t), OuterNamespace, StringComparer.Ordinal);
        var namespaces = new HashSet<string>(StringComparer.Ordinal);
        foreach (var ns in types.Values)
        {
            // Adds the namespace and each of its parents: Quorvane.Game.Ship also adds
            // Quorvane.Game and Quorvane. A parent that holds no type itself can then still be
            // resolved from a using line. An empty namespace adds nothing.
            for (var name = ns; name.Length > 0; name = name.Contains('.') ? name[..name.LastIndexOf('.')] : "")
            {
                namespaces.Add(name);
            }
        }

        return (namespaces, types);
    }

    /// <summary>
    /// Yields the using lines of a file first and its written names after them, whatever their
    /// floors; the caller does the judging.
    /// </summary>
    private static IEnumerable<SourceEdge> SourceEdges((HashSet<string> Namespaces, Dictionary<string, string> Types) known)
    {
        var root = Path.Combine(RepositoryRoot(), "src", "Quorvane");
        // The separators on both sides make this match a whole folder name, so a folder called
        // "objects" is not taken for "obj".
        var skipped = new[] { Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar };
        foreach (var file in Directory.GetFiles(root, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(root, file);
            // The test runs on the relative path, so a checkout that itself lies below a bin
            // folder is still read. The separator put in front lets a top-level obj folder match.
            if (skipped.Any(s => (Path.DirectorySeparatorChar + relative).Contains(s, StringComparison.Ordinal)))
            {
                continue;
            }

            var code = CodeOnly(File.ReadAllText(file));
            var ns = FileNamespace.Match(code) is { Success: true } m ? m.Groups[1].Value : "";
            // Keeps only names that are outer types of the assembly. This drops nested types and
            // stray regex matches, such as the word after a "class" constraint.
            var declared = DeclaredType.Matches(code)
                .Select(d => ns + "." + (d.Groups[1].Success ? d.Groups[1].Value : d.Groups[2].Value))
                .Where(known.Types.ContainsKey).Distinct().ToArray();
            // Tracks where the last using line ends. The search for dotted names starts there, so
            // an imported name is not counted a second time as a written one, which would keep an
            // exception alive.
            var usingEnd = 0;
            foreach (Match line in UsingLine.Matches(code))
            {
                usingEnd = Math.Max(usingEnd, line.Index + line.Length);
                // An import from outside the game, such as System.Text, resolves to null and makes
                // no edge.
                if (Resolve(line.Groups[1].Value, known) is { } target)
                {
                    yield return new SourceEdge(relative, LineOf(code, line.Index), ns, declared, target.Name, target.Namespace, IsUsing: true);
                }
            }

            foreach (Match name in DottedName.Matches(code, usingEnd))
            {
                var written = Regex.Replace(name.Value, @"\s+", "").Replace("global::", "", StringComparison.Ordinal);
                var first = written[..written.IndexOf('.')];

                // Inside the game's namespace a name may start below its root ("Core.Util.Constants"), as C# resolves it.
                var full = Roots.Contains(first) ? written
                    : ns.StartsWith("Quorvane.", StringComparison.Ordinal) ? "Quorvane." + written : null;
                // A bare root is no edge. A name that was given the "Quorvane." prefix must
                // resolve to two dots or more: "Game.Start" may be a member access on something
                // called Game and would resolve only to Quorvane.Game, so it is dropped, while
                // "Core.Util.Constants" counts once that type is known.
                if (full != null && Resolve(full, known) is { } target && target.Name.Count(c => c == '.') >= 1
                    && (Roots.Contains(first) || target.Name.Count(c => c == '.') >= 2))
                {
                    yield return new SourceEdge(relative, LineOf(code, name.Index), ns, declared, target.Name, target.Namespace, IsUsing: false);
                }
            }
        }
    }

    /// <summary>The longest start of a dotted name that is one of the game's types or namespaces.</summary>
    private static (string Name, string Namespace)? Resolve(string dotted, (HashSet<string> Namespaces, Dictionary<string, string> Types) known)
    {
        // Tries the full name first and then cuts parts from the end, so a member access ends at
        // its type: with Quorvane.Game.Ship.Objects.Vent known, a trailing ".Open" is cut and Vent
        // is returned with its namespace.
        var parts = dotted.Split('.');
        for (var count = parts.Length; count >= 1; count--)
        {
            var name = string.Join('.', parts.Take(count));
            if (known.Types.TryGetValue(name, out var ns))
            {
                return (name, ns);
            }

            if (known.Namespaces.Contains(name))
            {
                // A namespace stands for itself, so both halves of the result are the same name.
                return (name, name);
            }
        }

        return null;
    }

    private static int LineOf(string text, int index) => 1 + text.AsSpan(0, index).Count('\n');

    /// <summary>
    /// The file with comments and the text of string and character literals blanked (line breaks kept), while the code
    /// in an interpolated string's holes stays.
    /// </summary>
    private static string CodeOnly(string text)
    {
        // Keep and Blank are the only steps that move i, and each writes one character for the one
        // it reads. The result therefore has the input's length, and an index or line in it is
        // valid for the file too.
        var code = new StringBuilder(text.Length);
        var i = 0;
        void Keep() => code.Append(text[i++]);
        void Blank() => code.Append(text[i++] == '\n' ? '\n' : ' ');

        while (i < text.Length)
        {
            var next = i + 1 < text.Length ? text[i + 1] : '\0';
            if (text[i] == '/' && next == '/')
            {
                while (i < text.Length && text[i] != '\n')
                {
                    Blank();
                }
            }
            else if (text[i] == '/' && next == '*')
            {
                var end = text.IndexOf("*/", i + 2, StringComparison.Ordinal);
                end = end < 0 ? text.Length : end + 2;
                while (i < end)
                {
                    Blank();
                }
            }
            else if (text[i] == '\'')
            {
                Blank();
                while (i < text.Length && text[i] != '\'')
                {
                    // An escape takes two characters, so the quote in '\'' does not end the
                    // literal early.
                    if (text[i] == '\\')
                    {
                        Blank();
                    }

                    Blank();
                }

                Blank();
            }
            else if (text[i] is '"' or '$' or '@')
            {
                var open = i;
                while (open < text.Length && text[open] is '$' or '@')
                {
                    open++;
                }

                if (open >= text.Length || text[open] != '"')
                {
                    Keep();
                    continue;
                }

                var interpolated = text[i..open].Contains('$');
                var verbatim = text[i..open].Contains('@');
                // One quote opens an ordinary literal, two are an empty one and three or more open
                // a raw literal.
                var quotes = 0;
                while (open + quotes < text.Length && text[open + quotes] == '"')
                {
                    quotes++;
                }

                if (quotes >= 3)
                {
                    // A raw literal ends at the same run of quotes; its holes are rare enough to blank with the text.
                    var close = text.IndexOf(new string('"', quotes), open + quotes, StringComparison.Ordinal);
                    var end = close < 0 ? text.Length : close + quotes;
                    while (i < end)
                    {
                        Blank();
                    }

                    continue;
                }

                while (i <= open)
                {
                    Blank();
                }

                while (i < text.Length)
                {
                    next = i + 1 < text.Length ? text[i + 1] : '\0';
                    // A backslash takes the next character with it, so \" does not close the
                    // string. In a verbatim string it is plain text, and a doubled quote is the
                    // escape instead.
                    if (text[i] == '\\' && !verbatim)
                    {
                        Blank();
                        Blank();
                    }
                    else if (text[i] == '"' && verbatim && next == '"')
                    {
                        Blank();
                        Blank();
                    }
                    else if (text[i] == '"')
                    {
                        Blank();
                        break;
                    }
                    else if (interpolated && text[i] == '{' && next == '{')
                    {
                        Blank();
                        Blank();
                    }
                    else if (interpolated && text[i] == '{')
                    {
                        // Copies a hole's code until its opening brace is balanced. The depth
                        // rises to 1 at that brace, and inner braces such as an initializer's
                        // raise it further, so only the matching one brings it to 0.
                        for (var depth = 0; i < text.Length;)
                        {
                            depth += text[i] == '{' ? 1 : text[i] == '}' ? -1 : 0;
                            if (text[i] is '{' or '}')
                            {
                                Blank();
                            }
                            else
                            {
                                Keep();
                            }

                            if (depth == 0)
                            {
                                break;
                            }
                        }
                    }
                    else
                    {
                        Blank();
                    }
                }
            }
            else
            {
                Keep();
            }
        }

        return code.ToString();
    }
}
