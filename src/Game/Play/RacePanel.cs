/*
 * Polls a Race every frame and turns its state into text, writing nothing back to the race. Build
 * makes the canvas, puts the panel component on it and hangs the labels and the results board
 * below, so hiding a label or the board leaves OnFrame running. OnFrame then passes the race to
 * three steps for countdown, running figures and results, each of which skips its work when its
 * text is missing. CharWriter does the formatting for the panel and for Clock, over a buffer its
 * caller owns. The on-screen results and the logged table share Row, so their cells agree.
 */
using System.Globalization;
using System.Numerics;
using Platform;

namespace Game.Play;

/// <summary>
/// What the player sees of a race: the countdown in the middle, a panel at the top left with lap,
/// position, the lap running and the best lap, and the results table once the race is over. The
/// panel is written into a fixed buffer each frame, so it allocates nothing while racing.
/// </summary>
public sealed class RacePanel : Behaviour
{
    public Race? Race;
    public Text? Panel;
    public Text? Countdown;
    public Text? Results;

    /// <summary>The results' columns: place, driver and car, total time, best lap.</summary>
    public readonly Text?[] ResultColumns = new Text?[4];

    /// <summary>
    /// Reused by ShowPanel each frame; text beyond 160 characters is cut off by CharWriter rather
    /// than growing the array.
    /// </summary>
    private readonly char[] _buffer = new char[160];
    /// <summary>
    /// Finisher count the results were last built for; -1 matches no real count, so the first
    /// showing always builds them.
    /// </summary>
    private int _finishersShown = -1;

    /// <summary>The canvas with the three texts, bound to <paramref name="race"/>.</summary>
    public static RacePanel Build(Race race)
    {
        var canvas = new SceneObject("Race canvas");
        canvas.AddComponent<Canvas>().SortOrder = 7;
        var panel = canvas.AddComponent<RacePanel>();
        panel.Race = race;
        panel.Panel = Label(canvas, "Race panel", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(560f, 150f), 30f, TextAlignment.UpperLeft);
        panel.Countdown = Label(canvas, "Countdown", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(400f, 160f), 120f, TextAlignment.MiddleCenter);
        var board = new SceneObject("Results", canvas);
        var boardRect = board.AddComponent<UiRect>();
        boardRect.SizeDelta = new Vector2(860f, 520f);
        var backdrop = board.AddComponent<Image>();
        backdrop.Color = new Color(0f, 0f, 0f, 0.6f);
        backdrop.RaycastTarget = false;
        panel.Results = Label(board, "Results title", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(800f, 48f), 36f, TextAlignment.UpperCenter);
        panel.Results.Value = "RESULTS";
        // Left edges measured from the board's top centre. Each column starts at or after the end
        // of the one before: -400 + 70 = -330, -330 + 420 = 90, 90 + 150 = 240 (then a gap of 20),
        // and 260 + 150 = 410 stays inside the half width of 430. Change both arrays together.
        float[] columnX = { -400f, -330f, 90f, 260f };
        float[] columnWidth = { 70f, 420f, 150f, 150f };
        for (int i = 0; i < 4; i++)
            panel.ResultColumns[i] = Label(board, $"Results column {i + 1}", new Vector2(0.5f, 1f), new Vector2(0f, 1f), new Vector2(columnX[i], -60f), new Vector2(columnWidth[i], 440f), 26f, i >= 2 ? TextAlignment.UpperRight : TextAlignment.UpperLeft);
        // Hidden until ShowResults finds the race over.
        board.SetActive(false);
        return panel;
    }

    private static Text Label(SceneObject canvas, string name, Vector2 anchor, Vector2 pivot, Vector2 at, Vector2 size, float fontSize, TextAlignment alignment)
    {
        var so = new SceneObject(name, canvas);
        var rect = so.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.AnchoredPosition = at;
        rect.SizeDelta = size;
        var text = so.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Bold = true;
        text.Alignment = alignment;
        text.Color = new Color(1f, 0.95f, 0.8f);
        text.RaycastTarget = false;
        return text;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        var race = Race;
        if (race == null) return;
        ShowCountdown(race);
        ShowPanel(race);
        ShowResults(race);
    }

    private void ShowCountdown(Race race)
    {
        var text = Countdown;
        if (text == null) return;
        float since = Time.GameTime - race.StartTime;
        // "GO" stays for the first second of racing. StartTime is set only when the countdown
        // ends, so the difference counts only in the Racing phase.
        bool show = race.State == Race.Phase.Countdown || (race.State == Race.Phase.Racing && since < 1f);
        if (text.SceneObject.ActiveSelf != show) text.SetActive(show);
        if (!show) return;
        if (race.State == Race.Phase.Countdown)
        {
            // Rounded up, so 2.3 s left reads 3 and the 1 stays until the countdown runs out.
            int n = (int)MathF.Ceiling(race.CountdownLeft);
            // Two characters hold counts up to 99; a longer number fails to format, leaving length
            // 0 and an empty text.
            Span<char> digit = stackalloc char[2];
            n.TryFormat(digit, out int length, default, CultureInfo.InvariantCulture);
            text.SetText(digit[..length]);
        }
        else text.SetText("GO");
    }

    private void ShowPanel(Race race)
    {
        var text = Panel;
        var player = race.Player;
        if (text == null || player is null) return;
        var w = new CharWriter(_buffer);
        // The lap being driven is one more than those done: 0 done gives 1, also on the run up to
        // the line. With 3 of 3 done the sum is 4 and is held at 3. Laps must be at least 1, or
        // Clamp throws.
        int lap = Math.Clamp(player.LapsDone + 1, 1, race.Laps);
        w.Add("Lap ");
        w.Add(lap);
        w.Add('/');
        w.Add(race.Laps);
        w.Add("   Position ");
        w.Add(player.Position);
        w.Add('/');
        w.Add(race.Entries.Count);
        w.Add("\nLap time ");
        // CurrentLap returns 0 once the player has finished, so the last lap's stored time is
        // shown instead. The entry's LapTimes must have been sized with the same lap count as the
        // race.
        w.Time(player.Finished ? player.LapTimes[race.Laps - 1] : player.CurrentLap(Time.GameTime));
        w.Add("\nBest lap ");
        if (player.BestLap > 0f) w.Time(player.BestLap);
        else w.Add("-");
        text.SetText(w.Text);
    }

    // Built again only when someone finishes: a new string a finisher, never per frame.
    private void ShowResults(Race race)
    {
        var text = Results;
        if (text == null) return;
        bool show = race.State == Race.Phase.Over;
        // The title's parent is the board, so switching it shows or hides backdrop, title and
        // columns together.
        var board = text.Transform.Parent!.SceneObject;
        if (board.ActiveSelf != show) board.SetActive(show);
        if (!show) return;
        int finishers = 0;
        foreach (var e in race.Entries)
            if (e.Finished) finishers++;
        // Cars may still finish after the race is over, and each one triggers a rebuild. Between
        // rebuilds the rows of running cars keep the lap and place they had at the last one.
        if (finishers == _finishersShown) return;
        _finishersShown = finishers;
        var columns = ResultsColumns(race);
        for (int i = 0; i < columns.Length; i++)
            if (ResultColumns[i] is Text column && column != null) column.Value = columns[i];
        Log.Info("Race results:\n" + ResultsTable(race));
    }

    /// <summary>The results as four columns of lines, a heading first.</summary>
    public static string[] ResultsColumns(Race race)
    {
        // Every entry adds exactly one line to each builder, which keeps the rows level across the
        // four separate texts.
        var columns = new[] { new System.Text.StringBuilder("Pos\n"), new System.Text.StringBuilder("Car\n"), new System.Text.StringBuilder("Time\n"), new System.Text.StringBuilder("Best lap\n") };
        foreach (var e in race.Order)
        {
            var (place, car, time, best) = Row(race, e);
            columns[0].Append(place).Append('\n');
            columns[1].Append(car).Append('\n');
            columns[2].Append(time).Append('\n');
            columns[3].Append(best).Append('\n');
        }
        return Array.ConvertAll(columns, static b => b.ToString());
    }

    /// <summary>
    /// A running car shows the lap it is on in place of a time: 1 lap done of 3 gives "lap 2". A
    /// best lap of 0 means none is completed yet and becomes a dash.
    /// </summary>
    private static (string Place, string Car, string Time, string Best) Row(Race race, RaceEntry e) => (
        e.Position.ToString(CultureInfo.InvariantCulture),
        e.Name + "  (" + e.CarName + ")",
        e.Finished ? Clock(e.TotalTime) : string.Format(CultureInfo.InvariantCulture, "lap {0}", Math.Min(e.LapsDone + 1, race.Laps)),
        e.BestLap > 0f ? Clock(e.BestLap) : "-");

    /// <summary>The results: place, driver and car, total time and best lap; cars still running show how many laps they have done.</summary>
    public static string ResultsTable(Race race)
    {
        var c = CultureInfo.InvariantCulture;
        var lines = new System.Text.StringBuilder();
        lines.Append("RESULTS\n");
        // The widths are minimums: a driver and car text over 24 characters is not cut but pushes
        // the later cells right.
        lines.Append(string.Format(c, "{0,-4}{1,-24}{2,12}{3,12}\n", "Pos", "Car", "Time", "Best lap"));
        foreach (var e in race.Order)
        {
            var (place, car, time, best) = Row(race, e);
            lines.Append(string.Format(c, "{0,-4}{1,-24}{2,12}{3,12}\n", place, car, time, best));
        }
        return lines.ToString();
    }

    /// <summary>Minutes, seconds and hundredths: "1:02.35".</summary>
    public static string Clock(float seconds)
    {
        Span<char> b = stackalloc char[24];
        var w = new CharWriter(b);
        w.Time(seconds);
        // The string copies the characters out of the stack buffer, which is gone after the
        // return.
        return new string(w.Text);
    }
}

/// <summary>Writes text into a fixed buffer, without allocating.</summary>
internal ref struct CharWriter
{
    private readonly Span<char> _buffer;
    /// <summary>
    /// Characters written so far, never above the buffer's length. It lives in the struct, so a
    /// writer passed by value would not advance the caller's.
    /// </summary>
    private int _length;

    public CharWriter(Span<char> buffer)
    {
        _buffer = buffer;
        _length = 0;
    }

    /// <summary>
    /// A view of the buffer, not a copy: it changes when the buffer is written again.
    /// </summary>
    public readonly ReadOnlySpan<char> Text => _buffer[.._length];

    public void Add(ReadOnlySpan<char> s)
    {
        // Only the part that still fits is copied; the rest is dropped without an error.
        int n = Math.Min(s.Length, _buffer.Length - _length);
        s[..n].CopyTo(_buffer[_length..]);
        _length += n;
    }

    public void Add(char c)
    {
        if (_length < _buffer.Length) _buffer[_length++] = c;
    }

    public void Add(int value, string? format = null)
    {
        // A number that does not fit is left out whole, never cut to its leading digits.
        if (value.TryFormat(_buffer[_length..], out int n, format, CultureInfo.InvariantCulture)) _length += n;
    }

    /// <summary>m:ss.hh</summary>
    public void Time(float seconds)
    {
        // Rounding to whole hundredths before splitting lets the carry reach the minutes: 59.999 s
        // becomes 6000 and reads 1:00.00. For 62.35 s, 6235 gives 6235 / 6000 = 1, 62 % 60 = 02
        // and 35. Negative times read as zero.
        int hundredths = (int)MathF.Round(MathF.Max(seconds, 0f) * 100f);
        Add(hundredths / 6000);
        Add(':');
        Add(hundredths / 100 % 60, "00");
        Add('.');
        Add(hundredths % 100, "00");
    }
}
