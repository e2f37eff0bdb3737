using Platform;

namespace Ruvex;

// The car's side of the trailer hitch: the hitch triggers and the connect button.
public partial class CarController
{
    /// <summary>A trailer hitch trigger is within reach.</summary>
    public bool CanConnectTrailer { get; private set; }

    /// <summary>The trailer in tow, or none.</summary>
    public TrailerController? ConnectedTrailer { get; private set; }

    /// <summary>The trailer whose hitch is within reach, or none.</summary>
    public TrailerController? NearestTrailer { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        if (!TrailerConnectorMask.LayerInMask(other.SceneObject.Layer)) return;
        var body = other.AttachedBody;
        if (body == null) return;
        CanConnectTrailer = true;
        var trailer = body.GetComponent<TrailerController>();
        NearestTrailer = trailer != null ? trailer : null;
    }

    protected override void OnTriggerLeave(Collider other)
    {
        base.OnTriggerLeave(other);
        // While towing the hitch stays in reach, so a press disconnects and the next one reconnects.
        if (ConnectedTrailer != null) return;
        if (!TrailerConnectorMask.LayerInMask(other.SceneObject.Layer)) return;
        NearestTrailer = null;
        CanConnectTrailer = false;
    }

    /// <summary>Connects the nearest trailer, or disconnects the one in tow; raises <see cref="OnConnectTrailer"/> either way.</summary>
    public virtual void TryConnectDisconnectTrailer()
    {
        if (ConnectedTrailer == null && NearestTrailer == null) return;
        if (ConnectedTrailer != null)
        {
            ConnectedTrailer.ConnectVehicle(null);
            ConnectedTrailer = null;
        }
        else
        {
            ConnectedTrailer = NearestTrailer;
            ConnectedTrailer!.ConnectVehicle(this);
        }
        OnConnectTrailer.SafeInvoke();
    }
}
