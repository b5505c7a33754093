/*
 * Checks that ContentChunks.Parse, which parses a file in pieces, cannot be told apart from
 * ContentDocument.Parse on the whole text. Both results are flattened by Outline into lines of
 * path, line number and value, then compared as lists. Clean input must give equal outlines
 * without errors; input whose pieces do not join must give the same errors as the whole parse too.
 */
using Holdout.Content;
using Holdout.Content.Loading;

namespace Holdout.Game.Tests.Content;

public sealed class ContentChunksTests
{
    private static readonly string Figures = File.ReadAllText(Path.Combine(GameContent.FindShippedFolder(), FigureLoader.FileName));

    /// <summary>Every node with its path and line, so two parses can be compared whole.</summary>
    private static List<string> Outline(ContentNode node)
    {
        var lines = new List<string>();
        void Walk(ContentNode n)
        {
            // Maps and lists get an empty value, since their content follows as lines of its own;
            // a scalar carries its text.
            lines.Add($"{n.Path}@{n.Line}={(n.IsMap || n.IsList ? "" : n.AsString())}");
            if (n.IsMap)
            {
                foreach (var (_, child) in n.Entries())
                {
                    Walk(child);
                }
            }
            else if (n.IsList)
            {
                foreach (var child in n.Items())
                {
                    Walk(child);
                }
            }
        }

        Walk(node);
        return lines;
    }

    [Theory]
    [InlineData("the shipped figures", "", "")]
    [InlineData("a file with Windows line ends", "\n", "\r\n")]
    public void A_file_parsed_in_pieces_reads_as_the_whole_file_node_for_node_and_line_for_line(string name, string find, string replace)
    {
        // An empty search text means no change; string.Replace would throw on it.
        var text = find.Length == 0 ? Figures : Figures.Replace(find, replace, StringComparison.Ordinal);
        // The whole parse gets a throwaway report, so the error check below speaks for the pieces
        // alone.
        var whole = Outline(ContentDocument.Parse(text, "figures.yaml", new ContentReport()));
        var report = new ContentReport();
        var pieces = Outline(ContentChunks.Parse(text, "figures.yaml", report));

        Assert.True(report.Errors.Count == 0, name + ": " + string.Join("\n", report.Errors));
        // Two empty or cut-off outlines would also be equal, so a minimum size guards the
        // comparison.
        Assert.True(whole.Count > 3000, $"only {whole.Count} nodes");
        Assert.Equal(whole, pieces);
    }

    [Theory]
    [InlineData("a syntax error in one piece", "  tree:\n    - { shape: cylinder", "  tree:\n    - { shape: cylinder,, ]", "(syntax)")]
    [InlineData("a key written twice across pieces", "  stump:\n", "  runner:\n", "")]
    [InlineData("an alias to an anchor in another piece", "  metal: '#8e96a0'", "  metal: &steel '#8e96a0'", "")]
    public void A_piece_that_does_not_join_cleanly_is_parsed_whole_with_the_whole_files_problems(string name, string find, string replace, string expected)
    {
        Assert.Contains(find, Figures, StringComparison.Ordinal);
        var text = Figures.Replace(find, replace, StringComparison.Ordinal);
        if (name.StartsWith("an alias", StringComparison.Ordinal))
        {
            // This case needs a second edit: the row puts the anchor on metal, and here stone
            // becomes the alias that refers to it.
            text = text.Replace("  stone: '#9a978f'", "  stone: *steel", StringComparison.Ordinal);
        }

        var whole = new ContentReport();
        var wholeOutline = Outline(ContentDocument.Parse(text, "figures.yaml", whole));
        var pieces = new ContentReport();
        var piecesOutline = Outline(ContentChunks.Parse(text, "figures.yaml", pieces));

        // The errors must agree in content and order, so a caller cannot notice which way the file
        // was parsed.
        Assert.Equal(whole.Errors, pieces.Errors);
        Assert.Equal(wholeOutline, piecesOutline);
        // Rows with no expected text rely on the comparison with the whole parse alone.
        if (expected.Length > 0)
        {
            Assert.Contains(pieces.Errors, e => e.ToString().Contains(expected, StringComparison.Ordinal));
        }
    }
}
