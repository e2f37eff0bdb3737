using System.Diagnostics;
using Game.Data;
using Platform;

namespace Game.Scenes.Menu;

/// <summary>
/// In a window, takes the pictures the carousel lacks (one hidden run of the game a level, one at a
/// time) and puts each in the carousel when it is ready. Headless, nothing is taken: the cards stay.
/// </summary>
public sealed class LevelPictureMaker : Behaviour
{
    public LevelSecSC? Carousel;
    public List<LevelEntry> Levels = new();

    /// <summary>Entry i: the level i's picture is still a card.</summary>
    public List<bool> Missing = new();

    private Process? _running;
    private int _level = -1;
    private bool _checked;

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!_checked)
        {
            _checked = true;
            // Only a window can draw a level; without one the cards stand.
            if (SceneObject.Engine!.Drawer is null || !LevelPictures.TakeMissing) Enabled = false;
            return;
        }
        if (_running is not null)
        {
            if (!_running.HasExited) return;
            _running.Dispose();
            _running = null;
            Missing[_level] = false; // one attempt a level and run
            var picture = LevelPictures.Cached(Levels[_level]);
            if (picture is not null && Carousel != null) Carousel.ReplacePicture(_level, picture);
        }
        _level = Missing.IndexOf(true);
        if (_level < 0)
        {
            Enabled = false;
            return;
        }
        _running = LevelPictures.StartTaking(Levels[_level]);
        if (_running is null) Missing[_level] = false;
    }

    protected override void OnDestroyed()
    {
        // Left for the menu's next visit: the picture run finishes on its own.
        _running?.Dispose();
        base.OnDestroyed();
    }
}
