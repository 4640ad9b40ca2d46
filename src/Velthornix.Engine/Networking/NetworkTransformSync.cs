using Velthornix.Engine.Core;
using Velthornix.Engine.Templates;

namespace Velthornix.Engine.Networking;

/// <summary>
/// Streams its object's local position and rotation through the object's <see cref="NetworkView"/> (add it to the
/// view's observed components) and, on the clients that do not control the view, moves the copy smoothly toward
/// the received pose every frame. The first update after the component is enabled is applied at once.
/// </summary>
public sealed class NetworkTransformSync : Behaviour, INetworkObservable
{
    [SerializeField]
    private PositionSyncModel _positionModel = new();

    [SerializeField]
    private RotationSyncModel _rotationModel = new();

    private PositionSynchronizer? _position;
    private RotationSynchronizer? _rotation;
    private NetworkView? _view;
    private bool _firstTake;

    /// <summary>The position settings.</summary>
    public PositionSyncModel positionModel => _positionModel;

    /// <summary>The rotation settings.</summary>
    public RotationSyncModel rotationModel => _rotationModel;

    /// <summary>True once a state update has been read.</summary>
    public bool receivedNetworkUpdate { get; private set; }

    /// <inheritdoc />
    public void SerializeState(NetworkStream stream, NetworkMessageInfo info)
    {
        EnsureSynchronizers();
        _position!.SerializeState(transform.localPosition, stream, info);
        _rotation!.SerializeState(transform.localRotation, stream, info);
        if (stream.isReading)
        {
            receivedNetworkUpdate = true;
            if (_firstTake)
            {
                _firstTake = false;
                if (_positionModel.synchronizeEnabled)
                {
                    transform.localPosition = _position.receivedPosition;
                }

                if (_rotationModel.synchronizeEnabled)
                {
                    transform.localRotation = _rotation.receivedRotation;
                }
            }
        }
    }

    /// <inheritdoc />
    protected internal override void Awake()
    {
        EnsureSynchronizers();
        _view = GetComponent<NetworkView>();
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => _firstTake = true;

    /// <inheritdoc />
    protected internal override void Update()
    {
        if (_view is null || !_view.isBound || _view.isMine || !receivedNetworkUpdate)
        {
            return;
        }

        transform.localPosition = _position!.NextPosition(transform.localPosition);
        transform.localRotation = _rotation!.NextRotation(transform.localRotation);
    }

    private void EnsureSynchronizers()
    {
        _position ??= new PositionSynchronizer(_positionModel);
        _rotation ??= new RotationSynchronizer(_rotationModel);
    }
}
