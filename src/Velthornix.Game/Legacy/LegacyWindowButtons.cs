using System.Globalization;
using Velthornix.Game.Shell.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Legacy;

/// <summary>
/// The button lists of the older window set: a button from its template under a container at scale 1, activated;
/// removal of a whole list; and the reading of a module button's parameters.
/// </summary>
public static class LegacyWindowButtons
{
    private static readonly WorldLocal<HashSet<string>> s_missingTemplates = new(static () => new HashSet<string>(StringComparer.Ordinal));

    /// <summary>
    /// A new button of type <typeparamref name="T"/> from the template <paramref name="path"/> under
    /// <paramref name="parent"/>, initialised with the parameters, type and callback and activated; null (logged once
    /// per path) when the content lacks the template.
    /// </summary>
    public static T? Add<T>(string path, Transform parent, string[] buttonParams, UIModulesWindow.WindowType wType,
        Action<string[], UIModulesWindow.WindowType>? callback, bool activate = true) where T : UIButton, new()
    {
        ArgumentNullException.ThrowIfNull(parent);
        GameObject? template;
        try
        {
            template = ResourceLoader.Instance.Load(path, false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            template = null;
            if (s_missingTemplates.Value.Add(path))
            {
                UILog.Error($"The template '{path}' can't be loaded ({e.Message}); its list stays empty");
            }
        }
        if (template is null)
        {
            return null;
        }
        var copy = EngineObject.Instantiate(template);
        copy.transform.SetParent(parent, false);
        copy.transform.localScale = System.Numerics.Vector3.One;
        var button = copy.GetComponent<T>() ?? copy.AddComponent<T>();
        button.Init(buttonParams, wType, callback);
        copy.SetActive(activate);
        return button;
    }

    /// <summary>Logs <paramref name="line"/> with the count and destroys the objects of every button of <paramref name="buttons"/>.</summary>
    public static void RemoveAll(Component owner, List<UIButton> buttons, string line)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        UILog.Debug(owner, line + buttons.Count.ToString(CultureInfo.InvariantCulture));
        foreach (var button in buttons)
        {
            if (button is not null && button)
            {
                EngineObject.Destroy(button.gameObject);
            }
        }
    }

    /// <summary>Reads [module id, slot index] from a module button; a list too short or a slot that is no integer is logged and refused.</summary>
    public static bool TryModuleSlot(Component owner, string[]? inputParams, out string moduleId, out int slot)
    {
        moduleId = "";
        slot = -1;
        if (inputParams is not { Length: >= 2 })
        {
            UILog.Error(owner, "button parameters too short, ignored - " + (inputParams?.Length ?? 0).ToString(CultureInfo.InvariantCulture));
            return false;
        }
        if (!int.TryParse(inputParams[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out slot))
        {
            UILog.Error(owner, "slot is not a number, ignored - " + LegacyText.ServerText(inputParams[1]));
            return false;
        }
        moduleId = inputParams[0] ?? "";
        return true;
    }
}
