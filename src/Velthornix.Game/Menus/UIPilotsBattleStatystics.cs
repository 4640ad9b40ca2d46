using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.Assets;

namespace Velthornix.Game.Menus;

/// <summary>
/// One leaderboard list: one row per record, instantiated from the template at <see cref="templatePath"/> (a bundle
/// and an asset name) under <see cref="container"/>, each handed its record through its display component.
/// </summary>
public class UIPilotsBattleStatystics : Behaviour
{
    /// <summary>The row template, "bundle/asset".</summary>
    public string? templatePath;

    /// <summary>The rows' parent.</summary>
    public Transform? container;

    /// <summary>The rows shown.</summary>
    public List<GameObject> pilotLines = [];

    /// <summary>Where templates come from.</summary>
    public IStorageProvider<GameObject>? m_resourceLoader;

    /// <summary>Sets where templates come from.</summary>
    public void Init(IStorageProvider<GameObject> loader) => m_resourceLoader = loader;

    /// <summary>Replaces the rows by one per record of <paramref name="data"/>, in order; null records get no row.</summary>
    /// <exception cref="InvalidOperationException">A set-up fault or missing data, with its message; nothing is shown then.</exception>
    public void Display(UIBattleStatisticTopData?[]? data)
    {
        Clean();
        if (string.IsNullOrEmpty(templatePath))
        {
            throw new InvalidOperationException("Template path null or empty");
        }
        if (container is not { } parent || !parent)
        {
            throw new InvalidOperationException("Container is null");
        }
        if (data is null)
        {
            throw new InvalidOperationException("Selected data is null");
        }
        var loader = m_resourceLoader ?? throw new InvalidOperationException("UIPilotsBattleStatystics is not initialized");
        var template = loader.Load(templatePath, false);
        if (template is null || template.GetComponent<IDisplayable<UIBattleStatisticTopData>>() is null)
        {
            throw new InvalidOperationException("Loaded object is not IDisplayable<UIBattleStatisticTopData>");
        }
        foreach (var record in data)
        {
            if (record is null)
            {
                continue;
            }
            var row = EngineObject.Instantiate(template);
            row.transform.SetParent(parent, false);
            row.transform.localScale = Vector3.One;
            row.GetComponent<IDisplayable<UIBattleStatisticTopData>>()!.Display(record);
            pilotLines.Add(row);
        }
    }

    /// <summary>Destroys the rows shown (at the end of the frame).</summary>
    /// <exception cref="InvalidOperationException">"Container is null".</exception>
    public void Clean()
    {
        if (container is not { } parent || !parent)
        {
            throw new InvalidOperationException("Container is null");
        }
        foreach (var line in pilotLines)
        {
            if (line)
            {
                EngineObject.Destroy(line);
            }
        }
        pilotLines.Clear();
    }
}
