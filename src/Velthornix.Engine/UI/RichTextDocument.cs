namespace Velthornix.Engine.UI;

/// <summary>
/// Parsed rich text: the characters to show and their styled runs, which cover the text in order. A value: a label
/// whose plain text changes gets a new one without allocating.
/// </summary>
public readonly struct RichTextDocument
{
    // The one-run lists of unstyled text up to this length are shared.
    private const int SharedRunLengths = 128;

    private static readonly RichTextRun[][] s_plainRuns = BuildPlainRuns();

    private readonly string? _plainText;
    private readonly IReadOnlyList<RichTextRun>? _runs;

    /// <summary>Creates a document.</summary>
    public RichTextDocument(string plainText, IReadOnlyList<RichTextRun> runs)
    {
        _plainText = plainText;
        _runs = runs;
    }

    /// <summary>No text.</summary>
    public static RichTextDocument Empty => default;

    /// <summary>The characters to show.</summary>
    public string PlainText => _plainText ?? "";

    /// <summary>Runs of one style each, in order, covering <see cref="PlainText"/> without gaps.</summary>
    public IReadOnlyList<RichTextRun> Runs => _runs ?? Array.Empty<RichTextRun>();

    /// <summary>A document of plain text in one unstyled run; the text itself is kept, not copied.</summary>
    public static RichTextDocument Plain(string? text) =>
        string.IsNullOrEmpty(text) ? Empty : new RichTextDocument(text, PlainRun(text.Length));

    // One unstyled run of the given length (at least 1).
    private static RichTextRun[] PlainRun(int length) =>
        length <= SharedRunLengths ? s_plainRuns[length] : [new RichTextRun(0, length, false, false, null, 0)];

    private static RichTextRun[][] BuildPlainRuns()
    {
        var runs = new RichTextRun[SharedRunLengths + 1][];
        runs[0] = [];
        for (int i = 1; i <= SharedRunLengths; i++)
        {
            runs[i] = [new RichTextRun(0, i, false, false, null, 0)];
        }
        return runs;
    }
}
