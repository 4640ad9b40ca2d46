namespace Velthornix.Engine.UI;

/// <summary>Parsed rich text: the characters to show and their styled runs, which cover the text in order.</summary>
public sealed class RichTextDocument
{
    /// <summary>No text.</summary>
    public static RichTextDocument Empty { get; } = new("", []);

    /// <summary>Creates a document.</summary>
    public RichTextDocument(string plainText, IReadOnlyList<RichTextRun> runs)
    {
        PlainText = plainText;
        Runs = runs;
    }

    /// <summary>The characters to show.</summary>
    public string PlainText { get; }

    /// <summary>Runs of one style each, in order, covering <see cref="PlainText"/> without gaps.</summary>
    public IReadOnlyList<RichTextRun> Runs { get; }

    /// <summary>A document of plain text in one unstyled run.</summary>
    public static RichTextDocument Plain(string? text) =>
        string.IsNullOrEmpty(text) ? Empty : new RichTextDocument(text, [new RichTextRun(0, text.Length, false, false, null, 0)]);
}
