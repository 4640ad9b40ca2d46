using Velthornix.Engine.Hosting;

namespace Velthornix.Game.Backend;

/// <summary>
/// The built-in catalogue: the JSON text of a full game data record, used before the first download and whenever the
/// cached copy cannot be read. It ships beside the game as "data/catalogue/game.json".
/// </summary>
public static class LocalData
{
    /// <summary>The shipped file, relative to the application's folder.</summary>
    public static readonly string RelativePath = Path.Combine("data", "catalogue", "game.json");

    // The shipped file is the same for every world; a text set by a host or test belongs to its world.
    private static readonly Lazy<string> s_shipped = new(ReadShipped);
    private static readonly WorldLocal<string?> s_game = new();

    /// <summary>
    /// The built-in catalogue's text, read once from the shipped file; an empty object when the file is missing (which
    /// then fails to load as a catalogue, loudly). Hosts and tests may set another text.
    /// </summary>
    public static string game
    {
        get => s_game.Value ?? s_shipped.Value;
        set => s_game.Value = value;
    }

    private static string ReadShipped()
    {
        string path = Path.Combine(AppContext.BaseDirectory, RelativePath);
        return File.Exists(path) ? File.ReadAllText(path) : "{}";
    }
}
