using System.Numerics;
using Game.Modelling;
using Platform;

namespace Game.Data.Bikes;

/// <summary>
/// The rider: a simple jointed figure in a racing tuck, each limb a segment object under the one it
/// hangs from (pelvis, torso, head with a helmet, upper arms and forearms reaching the grips, thighs
/// and shins down to the foot pegs). It rides on the bike's object, so it leans with the bike.
/// </summary>
public static class BikeRider
{
    /// <summary>Where the rider's eyes are, behind the visor (m, bike space).</summary>
    public static readonly Vector3 Eyes = new(0f, 1.3f, 0.06f);

    public static SceneObject Build(SceneObject bike, Vector3 seat, Vector3 leftGrip, Vector3 leftPeg)
    {
        var suit = new Material("RiderSuit", new Color(0.1f, 0.1f, 0.12f));
        var trim = new Material("RiderTrim", new Color(0.75f, 0.75f, 0.78f));
        var helmet = new Material("Helmet", new Color(0.92f, 0.92f, 0.9f));
        var visor = new Material("Visor", new Color(0.03f, 0.03f, 0.05f));
        var skin = new Material("Gloves", new Color(0.05f, 0.05f, 0.05f));

        var rider = new SceneObject(BikeParts.Rider, bike);
        var hip = seat + new Vector3(0f, 0.1f, 0f);
        var shoulders = hip + new Vector3(0f, 0.36f, 0.3f);
        var neck = shoulders + new Vector3(0f, 0.06f, 0.05f);

        var pelvis = Segment(rider, "Pelvis", hip + new Vector3(0f, 0f, -0.03f), hip + new Vector3(0f, 0.05f, 0.04f), 0.15f, suit);
        var torso = Segment(pelvis, "Torso", hip, shoulders, 0.16f, suit, squash: new Vector3(1.25f, 1f, 0.8f));
        var head = Segment(torso, "Head", neck, neck + new Vector3(0f, 0.05f, 0.03f), 0.03f, suit);
        var lid = Primitives.One("Helmet", Color.White, Shading.Smooth, b => b.AddSphere(0.145f, 20, 12));
        var helmetObject = BikeParts.Attach(head, "Helmet", lid, helmet);
        helmetObject.Transform.Position = neck + new Vector3(0f, 0.12f, 0.07f);
        var shield = Primitives.One("Visor", Color.White, Shading.Smooth, b =>
        {
            using (b.PushTransform(Matrix4x4.CreateScale(1f, 0.45f, 0.6f)))
                b.AddSphere(0.12f, 16, 8);
        });
        var visorObject = BikeParts.Attach(helmetObject, "Visor", shield, visor);
        visorObject.Transform.LocalPosition = new Vector3(0f, 0.005f, 0.07f);

        foreach (float side in new[] { -1f, 1f })
        {
            string s = side < 0f ? "L" : "R";
            var shoulder = shoulders + new Vector3(0.19f * side, -0.02f, -0.02f);
            var grip = new Vector3(leftGrip.X * -side, leftGrip.Y, leftGrip.Z);
            var elbow = Vector3.Lerp(shoulder, grip, 0.5f) + new Vector3(0.07f * side, -0.08f, -0.02f);
            var upper = Segment(torso, "UpperArm" + s, shoulder, elbow, 0.05f, suit);
            var fore = Segment(upper, "Forearm" + s, elbow, grip, 0.043f, suit);
            var glove = BikeParts.Attach(fore, "Glove" + s, Primitives.Sphere(0.05f, 12, 8, Color.White), skin);
            glove.Transform.Position = grip;

            var thighTop = hip + new Vector3(0.11f * side, -0.02f, 0.02f);
            var peg = new Vector3(leftPeg.X * -side, leftPeg.Y, leftPeg.Z);
            var knee = new Vector3(0.2f * side, hip.Y - 0.1f, hip.Z + 0.36f);
            var thigh = Segment(pelvis, "Thigh" + s, thighTop, knee, 0.075f, suit);
            var shin = Segment(thigh, "Shin" + s, knee, peg + new Vector3(0f, 0.06f, 0.04f), 0.055f, suit);
            var boot = Primitives.One("Boot", Color.White, Shading.Smooth, b => b.AddBox(new Vector3(0.09f, 0.1f, 0.24f), 0.03f, 2));
            var bootObject = BikeParts.Attach(shin, "Boot" + s, boot, suit);
            bootObject.Transform.Position = peg + new Vector3(0f, 0.03f, 0.05f);
            // Knee sliders and a stripe on each shoulder.
            var slider = BikeParts.Attach(thigh, "KneeSlider" + s, Primitives.Box(new Vector3(0.03f, 0.08f, 0.1f), 0.012f, 2, Color.White), trim);
            slider.Transform.Position = knee + new Vector3(0.065f * side, 0f, 0f);
        }
        foreach (var r in rider.GetComponentsInChildren<MeshRenderer>()) r.CastShadows = true;
        return rider;
    }

    /// <summary>
    /// One limb: an object at <paramref name="from"/> (its joint) under <paramref name="parent"/>, with a
    /// capsule reaching to <paramref name="to"/>; children placed later hang from it.
    /// </summary>
    private static SceneObject Segment(SceneObject parent, string name, Vector3 from, Vector3 to, float radius, Material material, Vector3? squash = null)
    {
        var joint = new SceneObject(name, parent);
        joint.Transform.Position = from;
        var local = to - from;
        var mesh = Primitives.One(name, Color.White, Shading.Smooth, b =>
        {
            var scale = squash ?? Vector3.One;
            var d = Vector3.Normalize(local);
            var frame = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(BikeParts.Along(Vector3.UnitY, d));
            using (b.PushTransform(frame))
                b.AddCapsule(radius, local.Length() + 2f * radius, 14, 4);
        });
        // The capsule is made about its middle: halfway along the limb.
        var body = BikeParts.Attach(joint, name + "Mesh", mesh, material);
        body.Transform.LocalPosition = local * 0.5f;
        return joint;
    }
}
