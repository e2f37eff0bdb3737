using System.Collections;
using Platform;

/// <summary>
/// The level choice of the menu: a carousel of level pictures (a picture's name is its level's
/// scene) and the start of the level shown, loaded in the background behind the loading panel.
/// </summary>
public class LevelSecSC : Behaviour
{
    /// <summary>The scene to go to: the last level shown, kept while the game runs.</summary>
    public static string gidilecekLevel = string.Empty;

    // Resim Listesi ve UI Bileşenleri
    public List<Texture> resimListesi = new();
    public Image? gosterilecekResim;
    public int mevcutIndeks;

    // Opsiyonel Yükleme Paneli
    public SceneObject? yuklemePaneli;

    /// <summary>Shows the name of the level on show (optional); entry i of <see cref="levelAdlari"/> names picture i.</summary>
    public Text? levelAdiYazisi;
    public List<string> levelAdlari = new();

    /// <summary>Raised after another picture went up.</summary>
    public event Action<int>? Shown;

    protected override void OnStart()
    {
        base.OnStart();
        if (resimListesi.Count > 0)
        {
            if (mevcutIndeks < 0 || mevcutIndeks >= resimListesi.Count) mevcutIndeks = 0;
            ShowCurrent();
        }
    }

    public void YeniResim()
    {
        if (resimListesi.Count == 0) return;
        mevcutIndeks = (mevcutIndeks + 1) % resimListesi.Count;
        ShowCurrent();
    }

    public void OncekiResim()
    {
        if (resimListesi.Count == 0) return;
        mevcutIndeks = (resimListesi.Count + mevcutIndeks - 1) % resimListesi.Count;
        ShowCurrent();
    }

    /// <summary>Puts a picture in place of the one at <paramref name="index"/> (a level's picture made meanwhile).</summary>
    public void ReplacePicture(int index, Texture picture)
    {
        if (index < 0 || index >= resimListesi.Count) return;
        resimListesi[index] = picture;
        if (index == mevcutIndeks) ShowCurrent();
    }

    private void ShowCurrent()
    {
        var picture = resimListesi[mevcutIndeks];
        if (gosterilecekResim != null) gosterilecekResim.Sprite = picture;
        gidilecekLevel = picture.Name;
        if (levelAdiYazisi != null)
            levelAdiYazisi.Value = mevcutIndeks < levelAdlari.Count ? levelAdlari[mevcutIndeks] : picture.Name;
        Shown?.Invoke(mevcutIndeks);
    }

    public void LevelGit() => StartRoutine(AsenkronSahneYukle(gidilecekLevel));

    private IEnumerator AsenkronSahneYukle(string sceneName)
    {
        if (yuklemePaneli != null)
        {
            yuklemePaneli.SetActive(true);
            var panel = yuklemePaneli.GetComponent<LoadingPanel>();
            if (panel != null)
            {
                string title = mevcutIndeks < levelAdlari.Count ? levelAdlari[mevcutIndeks] : sceneName;
                if (!panel.Load(sceneName, title)) yuklemePaneli.SetActive(false);
                yield break;
            }
        }
        var op = Scenes.LoadAsync(sceneName);
        if (op is null) yield break;
        while (!op.IsDone) yield return null;
    }
}
