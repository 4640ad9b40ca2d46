namespace Velthornix.Game.Shell.Startup;

/// <summary>The push-topics panel of the start screen, as the older start-screen flow drives it; the menus provide it.</summary>
public interface IPushTopicsPanel
{
    /// <summary>Shows the panel's parts, starting after <paramref name="delay"/>.</summary>
    void Show(float delay);

    /// <summary>Hides the panel's parts, starting after <paramref name="delay"/>, then runs <paramref name="callback"/>.</summary>
    void Hide(float delay, Action? callback);

    /// <summary>Sets the topic toggles from <paramref name="tags"/> (the push service's tags; unknown keys are ignored).</summary>
    void ConfigureToggles(IReadOnlyDictionary<string, object> tags);

    /// <summary>Sets the accept button's label, press animation, parameter text and press callback.</summary>
    void ConfigureAcceptButton(string dysplayName, bool playAnimation, string inputParams, Action<Dictionary<string, string>>? actionCallback);

    /// <summary>The four topics ("events", "news", "store", "technical") with "True" or "False".</summary>
    Dictionary<string, string> GetConfiguration();
}
