using Platform;

namespace Ruvex;

/// <summary>
/// A window with health that shatters when it dies: its glass slot takes the broken material (or the
/// pane disappears), the shards fly and the breaking sound plays where it was.
/// </summary>
public class GlassDO : DamageableObject
{
    /// <summary>Shown once broken; none: the glass disappears.</summary>
    public Material? BrokenGlassMaterial;

    /// <summary>The particle system of flying shards.</summary>
    public Component? ShardsParticles;

    /// <summary>Which material slot of the renderer is the glass.</summary>
    public int GlassMaterialIndex;

    /// <summary>Played once where the glass breaks.</summary>
    public AudioClip? DestroyClip;

    [NonSerialized] public MeshRenderer? Renderer;
    [NonSerialized] public Material?[] Materials = Array.Empty<Material?>();
    [NonSerialized] public Material? DefaultGlassMaterial;

    public override void InitDamageObject()
    {
        if (IsInited) return;
        base.InitDamageObject();
        if (ShardsParticles != null) ShardsParticles.SceneObject.SetActive(false);
        var renderer = GetComponent<MeshRenderer>();
        Renderer = renderer;
        if (renderer == null) return;
        int slots = Math.Max(renderer.Materials.Length, Math.Max(GlassMaterialIndex, 0) + 1);
        Materials = new Material?[slots];
        for (int i = 0; i < slots; i++) Materials[i] = renderer.GetMaterial(i);
        DefaultGlassMaterial = Materials[Math.Max(GlassMaterialIndex, 0)];
    }

    public override void DoDeath()
    {
        base.DoDeath();
        var renderer = Renderer;
        if (renderer != null)
        {
            if (BrokenGlassMaterial != null)
            {
                Materials[Math.Max(GlassMaterialIndex, 0)] = BrokenGlassMaterial;
                renderer.Materials = Materials;
            }
            else renderer.Enabled = false;
        }
        if (ShardsParticles != null)
        {
            ShardsParticles.SceneObject.SetActive(true);
            // A system that does not start by itself when switched on is started here.
            if (ShardsParticles is ParticleSystem shards && !shards.IsPlaying) shards.Play();
        }
        // Where the glass itself is: a pane modelled in its car's space has its object at the car's origin.
        if (DestroyClip != null) AudioSource.PlayClipAtPoint(DestroyClip, Transform.TransformPoint(LocalCenterPoint));
    }
}
