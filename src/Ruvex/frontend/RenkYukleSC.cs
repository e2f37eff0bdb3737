using Platform;

/// <summary>Paints the player's car in a level with the colour kept from the menu.</summary>
public class RenkYukleSC : Behaviour
{
    public Material? standartMateryal;

    /// <summary>When set, the car it created gets its own paint material, painted here.</summary>
    public CarSpawner? spawner;

    protected override void OnStart()
    {
        base.OnStart();
        if (standartMateryal == null && spawner != null && spawner.Spawned != null)
            standartMateryal = CarPaint.OwnMaterial(spawner.Spawned.SceneObject);
        ApplyStored(standartMateryal);
    }

    /// <summary>The stored colour on <paramref name="material"/>; a missing or unreadable code leaves it as it was.</summary>
    public static void ApplyStored(Material? material)
    {
        var store = Engine.Current?.Store;
        if (material == null || store is null || !store.HasKey(RenkSecSC.ColourKey)) return;
        if (HtmlColour.TryParse(store.GetString(RenkSecSC.ColourKey), out var colour)) material.MainColor = colour;
    }
}
