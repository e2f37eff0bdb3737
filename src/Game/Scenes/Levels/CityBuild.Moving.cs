using System.Numerics;
using Game.Data;
using Game.Modelling;
using Platform;
using Ruvex;

namespace Game.Scenes.Levels;

/// <summary>
/// The car park's moving things: a lock-up garage on the lot's east side whose up-and-over door opens
/// while a car stands in front of it, and a low platform on the lot that carries a car back and forth.
/// </summary>
public sealed partial class CityBuild
{
    /// <summary>The garage's floor centre; its door faces west, onto the lot.</summary>
    public static readonly Vector3 GarageAt = new(-113f, 0f, -36f);

    public static readonly Vector3 GarageSize = new(6f, 3f, 4.4f);

    /// <summary>The door's opening; open, the panel's foot is lifted by <see cref="DoorLift"/> and the panel swung level under the roof.</summary>
    public const float DoorWidth = 3.4f, DoorHeight = 2.4f, DoorLift = 2.5f, DoorTime = 1.2f;

    public const string DoorClosed = "Closed", DoorOpen = "Open";

    /// <summary>The platform's ends (its centre, on the lot) and its speed.</summary>
    public static readonly Vector3 PlatformFrom = new(-145f, 0.01f, -58f), PlatformTo = new(-128f, 0.01f, -58f);

    public static readonly Vector3 PlatformSize = new(7f, 0.12f, 4f);

    public const float PlatformSpeed = 2f;

    public void Moving()
    {
        var root = new SceneObject("Car park moving parts");
        Garage(root);
        MovingPlatform(root);
    }

    private void Garage(SceneObject root)
    {
        var garage = new SceneObject("Garage", root);
        garage.Transform.Position = GarageAt;
        float hx = GarageSize.X * 0.5f, hz = GarageSize.Z * 0.5f, h = GarageSize.Y, t = 0.2f;
        float post = (GarageSize.Z - DoorWidth) * 0.5f;
        var look = new MeshBuilder("Garage") { Color = new Color(0.72f, 0.66f, 0.58f) };
        // Back, sides, roof and the wall over and beside the door: (size, centre).
        var walls = new (Vector3 Size, Vector3 Centre)[]
        {
            (new(t, h, GarageSize.Z), new(hx - t * 0.5f, h * 0.5f, 0f)),
            (new(GarageSize.X, h, t), new(0f, h * 0.5f, -hz + t * 0.5f)),
            (new(GarageSize.X, h, t), new(0f, h * 0.5f, hz - t * 0.5f)),
            (new(GarageSize.X + 0.3f, t, GarageSize.Z + 0.3f), new(0f, h + t * 0.5f, 0f)),
            (new(t, h - DoorHeight, GarageSize.Z), new(-hx + t * 0.5f, (h + DoorHeight) * 0.5f, 0f)),
            (new(t, DoorHeight, post), new(-hx + t * 0.5f, DoorHeight * 0.5f, -hz + post * 0.5f)),
            (new(t, DoorHeight, post), new(-hx + t * 0.5f, DoorHeight * 0.5f, hz - post * 0.5f)),
        };
        for (int i = 0; i < walls.Length; i++)
        {
            // The door's frame (the wall over it and beside it) painted light, so the opening reads from afar.
            if (i == 4) look.Color = new Color(0.9f, 0.88f, 0.82f);
            using (look.PushTransform(Matrix4x4.CreateTranslation(walls[i].Centre))) look.AddBox(walls[i].Size);
        }
        _level.Static(garage, "Garage walls", look.ToMesh(), GarageAt, 0f);
        foreach (var (size, centre) in walls) LevelBuilder.AddBox(garage, size, centre);

        // The door: a panel on a kinematic body that the animator swings up under the roof and down again.
        var door = new SceneObject("Garage door", garage);
        door.Transform.LocalPosition = new Vector3(-hx + t * 0.5f, 0f, 0f);
        var panel = new MeshBuilder("Garage door") { Color = new Color(0.3f, 0.42f, 0.55f) };
        using (panel.PushTransform(Matrix4x4.CreateTranslation(0f, DoorHeight * 0.5f, 0f))) panel.AddBox(new Vector3(0.08f, DoorHeight - 0.02f, DoorWidth - 0.04f));
        panel.Color = new Color(0.22f, 0.32f, 0.42f);
        for (float y = 0.4f; y < DoorHeight; y += 0.4f)
            using (panel.PushTransform(Matrix4x4.CreateTranslation(-0.05f, y, 0f))) panel.AddBox(new Vector3(0.02f, 0.05f, DoorWidth - 0.1f));
        var r = door.AddComponent<MeshRenderer>();
        r.Mesh = panel.ToMesh();
        r.Material = _level.Material;
        LevelBuilder.AddBox(door, new Vector3(0.08f, DoorHeight, DoorWidth), new Vector3(0f, DoorHeight * 0.5f, 0f));
        door.AddComponent<RigidBody>().IsKinematic = true;
        var animator = door.AddComponent<Animator>();
        animator.Parameters.Add(new AnimatorParameter { Name = GarajKapisiAcma.OpenParameter, Kind = AnimatorParameterKind.Bool });
        var closed = new AnimatorState(DoorClosed);
        closed.Effects.Add(new AnimatorEffect { Kind = AnimatorEffectKind.LocalPosition, Transform = door.Transform, Position = door.Transform.LocalPosition, BlendTime = DoorTime });
        closed.Effects.Add(new AnimatorEffect { Kind = AnimatorEffectKind.LocalRotation, Transform = door.Transform, Rotation = Quaternion.Identity, BlendTime = DoorTime });
        closed.Transitions.Add(new AnimatorTransition(DoorOpen, new AnimatorCondition(GarajKapisiAcma.OpenParameter, AnimatorConditionMode.If)));
        var open = new AnimatorState(DoorOpen);
        open.Effects.Add(new AnimatorEffect { Kind = AnimatorEffectKind.LocalPosition, Transform = door.Transform, Position = door.Transform.LocalPosition + Vector3.UnitY * DoorLift, BlendTime = DoorTime });
        // Its top edge turned inward (+X), so it lies level just under the roof.
        open.Effects.Add(new AnimatorEffect { Kind = AnimatorEffectKind.LocalRotation, Transform = door.Transform, Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI * 0.5f), BlendTime = DoorTime });
        open.Transitions.Add(new AnimatorTransition(DoorClosed, new AnimatorCondition(GarajKapisiAcma.OpenParameter, AnimatorConditionMode.IfNot)));
        animator.States.Add(closed);
        animator.States.Add(open);

        // The space in front of the door, set out with the door and then left behind where it is,
        // so it does not rise with the panel.
        var front = new SceneObject("Garage approach", door);
        front.Transform.LocalPosition = new Vector3(-3f, 1.5f, 0f);
        var trigger = front.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(6f, 3f, DoorWidth + 1f);
        front.AddComponent<GarajKapisiAcma>().sex = animator;
        var detach = garage.AddComponent<DetachChildOnEnable>();
        detach.parentObject = door;
        detach.childObject = front;
    }

    private void MovingPlatform(SceneObject root)
    {
        var look = new MeshBuilder("Moving platform") { Color = new Color(0.35f, 0.36f, 0.38f) };
        using (look.PushTransform(Matrix4x4.CreateTranslation(0f, PlatformSize.Y * 0.5f, 0f))) look.AddBox(PlatformSize);
        look.Color = new Color(0.95f, 0.78f, 0.1f);
        foreach (float z in new[] { -PlatformSize.Z * 0.5f + 0.15f, PlatformSize.Z * 0.5f - 0.15f })
            using (look.PushTransform(Matrix4x4.CreateTranslation(0f, PlatformSize.Y + 0.005f, z))) look.AddBox(new Vector3(PlatformSize.X, 0.01f, 0.2f));
        var so = new SceneObject("Moving platform", root);
        so.Transform.Position = PlatformFrom;
        var r = so.AddComponent<MeshRenderer>();
        r.Mesh = look.ToMesh();
        r.Material = _level.Material;
        LevelBuilder.AddBox(so, PlatformSize, new Vector3(0f, PlatformSize.Y * 0.5f, 0f));
        so.AddComponent<ObjectGroundEntity>().GroundConfig = Grounds.Asphalt();
        so.AddComponent<RigidBody>().IsKinematic = true;
        var move = so.AddComponent<MoveRB>();
        move.StartPosition = PlatformFrom;
        move.EndPosition = PlatformTo;
        move.Speed = PlatformSpeed;
        move.UseRBMovePosition = true;
    }
}
