using System.Numerics;
using Game.Modelling;
using Platform;

namespace Game.Data.Cars;

/// <summary>
/// A roof light bar that flashes: a red half on the left and a blue half on the right, lit in turn
/// with a double flash each, and a coloured lamp over each half that lights the road round the car.
/// The pattern follows the game clock, so every bar on screen flashes in step and nothing is allocated.
/// </summary>
public sealed class LightBar : Behaviour
{
    public const string ObjectName = "Light bar";

    /// <summary>Length of one side's turn (s): two flashes of <see cref="FlashSeconds"/> with a gap between.</summary>
    public const float HalfCycleSeconds = 0.4f, FlashSeconds = 0.12f;

    public bool Flashing = true;

    public MeshRenderer? Red, Blue;
    public Material? RedDim, RedLit, BlueDim, BlueLit;
    public Light? RedLamp, BlueLamp;

    /// <summary>Whether each side is lit at game time <paramref name="t"/> (s).</summary>
    public static (bool Red, bool Blue) PatternAt(float t)
    {
        float phase = t % (2f * HalfCycleSeconds);
        bool redTurn = phase < HalfCycleSeconds;
        float inTurn = redTurn ? phase : phase - HalfCycleSeconds;
        // Two flashes in each turn: on, off, on, then dark until the other side's turn.
        bool lit = inTurn < FlashSeconds || (inTurn >= 2f * FlashSeconds && inTurn < 3f * FlashSeconds);
        return (redTurn && lit, !redTurn && lit);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        var (red, blue) = Flashing ? PatternAt(Time.GameTime) : (false, false);
        Show(Red, RedLamp, red ? RedLit : RedDim, red);
        Show(Blue, BlueLamp, blue ? BlueLit : BlueDim, blue);
    }

    private static void Show(MeshRenderer? r, Light? lamp, Material? material, bool lit)
    {
        if (r != null && material != null && r.Material != material) r.Material = material;
        if (lamp != null && lamp.Enabled != lit) lamp.Enabled = lit;
    }

    /// <summary>Puts a light bar on the roof of <paramref name="root"/>, centred at <paramref name="centre"/> in its frame.</summary>
    public static LightBar AddTo(SceneObject root, Vector3 centre)
    {
        var so = new SceneObject(ObjectName, root);
        so.Transform.LocalPosition = centre;
        var bar = so.AddComponent<LightBar>();

        var baseMesh = Primitives.Box(new Vector3(1.2f, 0.05f, 0.26f), 0.02f, 2, Color.White, "Light bar base");
        var feet = new SceneObject("Base", so).AddComponent<MeshRenderer>();
        feet.Mesh = baseMesh;
        feet.Material = new Material("LightBarBase", new Color(0.06f, 0.06f, 0.07f));
        feet.Transform.LocalPosition = new Vector3(0f, 0.025f, 0f);

        var half = Primitives.Box(new Vector3(0.56f, 0.08f, 0.22f), 0.03f, 3, Color.White, "Light bar lens");
        bar.RedDim = new Material("LightBarRed", new Color(0.45f, 0.03f, 0.03f));
        bar.RedLit = new Material("LightBarRedLit", new Color(1f, 0.1f, 0.08f)) { EmissionColor = new Color(1f, 0.05f, 0.03f) };
        bar.BlueDim = new Material("LightBarBlue", new Color(0.03f, 0.06f, 0.4f));
        bar.BlueLit = new Material("LightBarBlueLit", new Color(0.15f, 0.3f, 1f)) { EmissionColor = new Color(0.1f, 0.25f, 1f) };
        bar.Red = Lens(so, "Red lens", half, bar.RedDim, -0.29f);
        bar.Blue = Lens(so, "Blue lens", half, bar.BlueDim, 0.29f);
        bar.RedLamp = Lamp(so, "Red lamp", new Color(1f, 0.08f, 0.05f), -0.3f);
        bar.BlueLamp = Lamp(so, "Blue lamp", new Color(0.15f, 0.3f, 1f), 0.3f);
        return bar;
    }

    private static MeshRenderer Lens(SceneObject parent, string name, Mesh mesh, Material material, float x)
    {
        var r = new SceneObject(name, parent).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = false;
        r.Transform.LocalPosition = new Vector3(x, 0.09f, 0f);
        return r;
    }

    private static Light Lamp(SceneObject parent, string name, Color color, float x)
    {
        var light = new SceneObject(name, parent).AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = color;
        light.Range = 9f;
        light.Intensity = 2.5f;
        light.Transform.LocalPosition = new Vector3(x, 0.2f, 0f);
        light.Enabled = false;
        return light;
    }
}
