using Velthornix.Engine.Core;

namespace Velthornix.Game.Ships;

/// <summary>Starts the space object of its own object, so that one placed in a scene initialises itself.</summary>
public class AITrigger : Behaviour
{
    /// <summary>The space object of the same object.</summary>
    public SpaceObject? m_owner;

    /// <summary>Finds the space object.</summary>
    protected override void Awake() => m_owner = GetComponent<SpaceObject>();

    /// <summary>Initialises the space object.</summary>
    protected override void Start()
    {
        if (m_owner)
        {
            m_owner!.Init();
        }
    }
}
