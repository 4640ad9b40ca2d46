using Velthornix.Engine.Core;

namespace Velthornix.Game.Menus;

/// <summary>A highlight's base: two hooks, on the first frame and every frame, that do nothing here.</summary>
public class UIHighlighterBase : Behaviour
{
    /// <summary>The first frame's hook.</summary>
    protected override void Start()
    {
    }

    /// <summary>The every-frame hook.</summary>
    protected override void Update()
    {
    }
}
