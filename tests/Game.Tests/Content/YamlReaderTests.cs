/*
 * Holds the content reader to YamlDotNet's behaviour and pins down its error messages. For valid
 * text, Dump and Reference walk the two libraries' trees and print them in one common format, so
 * comparing two strings compares structure, text and line numbers together. Broken text goes
 * through ContentDocument.Parse instead, which must put one error with its line in the report. A
 * last test takes an absurdly nested formula through the figure loader.
 */
using System.Text;
using Holdout.Content;
using Holdout.Content.Loading;
using YamlDotNet.RepresentationModel;

namespace Holdout.Game.Tests.Content;

/// <summary>
/// The content reader against a full YAML library: every shipped file gives the same values on the same lines,
/// and what the reader does not take is refused with its line.
/// </summary>
public sealed class YamlReaderTests
{
    /// <summary>
    /// Each file becomes a test case of its own. Relative paths keep the case names the same on
    /// every machine, and the ordinal sort keeps their order independent of file system and
    /// culture.
    /// </summary>
    public static TheoryData<string> ShippedFiles()
    {
        var folder = GameContent.FindShippedFolder();
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(folder, "*.yaml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetRelativePath(folder, file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Every_shipped_file_reads_as_the_full_library_reads_it(string file)
    {
        var text = File.ReadAllText(Path.Combine(GameContent.FindShippedFolder(), file));

        Assert.Equal(Reference(text), Dump(YamlReader.Read(text)));
    }

    /// <summary>
    /// These cases cover forms that are easily misread: a doubled quote inside single quotes is one
    /// quote, "url#frag" keeps its # because no space stands before it, and "12:30" is plain text
    /// because no space follows the colon. Others have a trailing comma, an empty list item,
    /// brackets over several lines and Windows line ends.
    /// </summary>
    [Theory]
    [InlineData("a: 1\nb:\n  - x\n  - { k: 'it''s', j: \"q\\\"\\u00e9\" }\n")]
    [InlineData("# only\n\nlist:\n- 1\n- - 2\n  - 3\n-\nnext: [a, [b, c], {d: e}, ]\n")]
    [InlineData("a:   # comment\n  b: ~\n  c:\n  d: 'x # y'\n  e: url#frag\n  f: 12:30\n")]
    [InlineData("plan: { x: 1,\n        y: [2,\n   3] }   # after\nz: -(h * 0.3)\n")]
    [InlineData("---\na: 1\r\nb: [2, 3]\r\n")]
    [InlineData("- name: a\n  value: 1\n-   name: b\n    value: 2\n")]
    public void Written_forms_read_as_the_full_library_reads_them(string text) =>
        Assert.Equal(Reference(text), Dump(YamlReader.Read(text)));

    /// <summary>
    /// Each row holds a case name, the text, the line to be reported, counted from 1, and a part of
    /// the message. The line is the one an author has to look at: an unclosed bracket is reported
    /// where it was opened, a duplicate key where it appears the second time.
    /// </summary>
    public static TheoryData<string, string, int, string> Broken() => new()
    {
        { "bad indentation", "a:\n  b: 1\n c: 2\n", 3, "indented differently" },
        { "value over two lines", "a: some\n   text\n", 2, "indented differently" },
        { "tab indentation", "a:\n\tb: 1\n", 2, "a tab character" },
        { "unclosed quote", "a: 1\nb: 'open\nc: 2\n", 2, "not closed on its line" },
        { "unclosed bracket", "a: [1, 2\nb: 3\n", 1, "the '[' opened on this line is not closed before line 2" },
        { "unclosed brace at the end", "a: { x: 1,\n  y: 2\n", 1, "the '{' opened on this line is never closed" },
        { "duplicate key", "a: 1\nb: 2\na: 3\n", 3, "the key 'a' is written twice" },
        { "duplicate key in braces", "a: { x: 1,\n  x: 2 }\n", 2, "the key 'x' is written twice" },
        { "anchor", "a: &base { x: 1 }\n", 1, "anchors (&name) are not supported" },
        { "alias", "a: 1\nb: *a\n", 2, "aliases (*name) are not supported" },
        { "tag", "a: !!str 1\n", 1, "tags (!name) are not supported" },
        { "block text", "a: |\n  text\n", 1, "block text (| or >) is not supported" },
        { "second document", "a: 1\n---\nb: 2\n", 2, "a second document" },
        { "complex key", "? a\n: b\n", 1, "complex keys (?) are not supported" },
        { "two colons", "a: b: c\n", 1, "a second ': ' on the line" },
        { "text after a list", "a: [1, 2] 3\n", 1, "unexpected '3' after the value" },
        { "pair inside brackets", "a: [x: 1]\n", 1, "a 'key: value' pair inside [ ]" },
        { "missing comma", "a: { x: 1 y: 2 }\n", 1, "expected ',' or '}', found ':'" },
        { "list among keys", "a: 1\n- b\n", 2, "a list item among the keys of a map" },
        { "bad escape", "a: \"\\q\"\n", 1, "unknown escape '\\q'" },
        { "nested too deep", "a: " + new string('[', 10000) + "\n", 1, "nested more than 64 deep" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void What_the_reader_does_not_take_is_refused_with_its_line(string name, string text, int line, string message)
    {
        var report = new ContentReport();

        var root = ContentDocument.Parse(text, "broken.yaml", report);

        // Exactly one error: a syntax problem ends the reading, so no follow-up errors may pile up
        // behind it.
        var error = Assert.Single(report.Errors);
        // Parse does not throw on broken text. It hands back a root that reports itself as not
        // existing.
        Assert.False(root.Exists, name);
        // A syntax error belongs to no key, so "(syntax)" stands where the path of a value would
        // be.
        Assert.Equal(("broken.yaml", "(syntax)", line), (error.File, error.Path, (int)error.Line));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_formula_nested_past_any_use_is_a_problem_not_a_crash()
    {
        // Starts from the shipped figures so that everything around the formula is valid. The
        // formula replaced below must be in that file word for word; otherwise nothing is swapped
        // and the last assertion fails.
        var text = File.ReadAllText(Path.Combine(GameContent.FindShippedFolder(), FigureLoader.FileName));
        // The quotes make the formula one scalar, so its 100,000 parentheses meet the formula's
        // limit of 100 and not the reader's limit of 64. Without a limit, recursion this deep
        // could overflow the stack, which .NET cannot catch and which would end the whole test
        // run.
        var deep = "w: '" + new string('(', 100_000) + "1" + new string(')', 100_000) + "'";
        var report = new ContentReport();

        FigureLoader.Parse(text.Replace("w: 0.5 + 0.12 * size", deep, StringComparison.Ordinal), "figures.yaml", report);

        // Looks for this error among any others, since the swap may lead to more than one.
        Assert.Contains(report.Errors, e => e.Path == "pickups.backpack0.values.w" && e.Message.Contains("nested more than 100 deep", StringComparison.Ordinal));
    }

    /// <summary>Kind, line and text of every value, keys with their lines, indented by depth.</summary>
    private static string Dump(YamlValue? root)
    {
        var text = new StringBuilder();
        // An absent root gives empty text, just as Reference does for a source without documents.
        if (root is not null)
        {
            Write(root, 0);
        }

        return text.ToString();

        void Write(YamlValue value, int depth)
        {
            var pad = new string(' ', depth * 2);
            switch (value.Kind)
            {
                case YamlKind.Scalar:
                    text.Append(pad).Append(value.Line).Append(" = ").Append(value.Text).Append('\n');
                    break;
                case YamlKind.Map:
                    text.Append(pad).Append(value.Line).Append(" map\n");
                    // Keys, their lines and the children run in parallel by index. For "a: [1]"
                    // the output is "1 map", "1 a:", then "1 list" indented by two spaces and "1 =
                    // 1" by four.
                    for (var i = 0; i < value.Count; i++)
                    {
                        text.Append(pad).Append(value.KeyLineAt(i)).Append(' ').Append(value.KeyAt(i)).Append(":\n");
                        Write(value.Children[i], depth + 1);
                    }

                    break;
                default:
                    text.Append(pad).Append(value.Line).Append(" list\n");
                    foreach (var item in value.Children)
                    {
                        Write(item, depth + 1);
                    }

                    break;
            }
        }
    }

    /// <summary>
    /// Prints YamlDotNet's tree in the format of Dump. The two must match to the character, so a
    /// change to spacing or wording in one has to be made in the other.
    /// </summary>
    private static string Reference(string source)
    {
        var stream = new YamlStream();
        stream.Load(new StringReader(source));
        var text = new StringBuilder();
        // Only the first document is printed; the reader refuses a second one.
        if (stream.Documents.Count > 0)
        {
            Write(stream.Documents[0].RootNode, 0);
        }

        return text.ToString();

        void Write(YamlNode node, int depth)
        {
            var pad = new string(' ', depth * 2);
            switch (node)
            {
                case YamlScalarNode scalar:
                    text.Append(pad).Append(node.Start.Line).Append(" = ").Append(scalar.Value).Append('\n');
                    break;
                case YamlMappingNode map:
                    text.Append(pad).Append(node.Start.Line).Append(" map\n");
                    foreach (var (key, value) in map.Children)
                    {
                        // The cast throws on a key that is itself a map or list, so such a source
                        // fails the test at once.
                        text.Append(pad).Append(key.Start.Line).Append(' ').Append(((YamlScalarNode)key).Value).Append(":\n");
                        Write(value, depth + 1);
                    }

                    break;
                // Whatever is neither scalar nor map is taken for a sequence; the cast below
                // throws if it is not.
                default:
                    text.Append(pad).Append(node.Start.Line).Append(" list\n");
                    foreach (var item in ((YamlSequenceNode)node).Children)
                    {
                        Write(item, depth + 1);
                    }

                    break;
            }
        }
    }
}
