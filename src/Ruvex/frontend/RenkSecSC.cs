using Platform;

/// <summary>The paint buttons of the menu: a chosen colour code paints the car material and is kept in the store.</summary>
public class RenkSecSC : Behaviour
{
    public const string ColourKey = "SecilenRenk";

    /// <summary>The paint material of the car on show; its main colour is what changes.</summary>
    public Material? standartMateryal;

    protected override void OnStart()
    {
        base.OnStart();
        RenkYukleSC.ApplyStored(standartMateryal);
    }

    public void RenkAyarla(string? renkKodu)
    {
        Log.Info("Renk kodu alındı: " + renkKodu);
        if (string.IsNullOrEmpty(renkKodu))
        {
            Log.Error("Renk kodu boş veya null.");
            return;
        }
        if (!HtmlColour.TryParse(renkKodu, out var colour))
        {
            Log.Error("Geçersiz renk kodu: " + renkKodu);
            return;
        }
        if (standartMateryal != null) standartMateryal.MainColor = colour;
        var store = Engine.Current?.Store;
        if (store is null) return;
        store.SetString(ColourKey, renkKodu);
        store.Save();
    }
}
