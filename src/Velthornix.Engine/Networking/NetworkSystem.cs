using Velthornix.Engine.Hosting;

namespace Velthornix.Engine.Networking;

/// <summary>Pumps a world's <see cref="NetworkService"/> once per frame, in the input phase.</summary>
internal sealed class NetworkSystem(NetworkService service) : IEngineSystem
{
    public void Run(EngineWorld world, FramePhase phase)
    {
        if (phase == FramePhase.Input)
        {
            service.Pump();
        }
    }
}
