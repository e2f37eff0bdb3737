using System.Numerics;
using Platform;
using Ruvex;

namespace Game.Scenes.Levels;

/// <summary>
/// A sign a driver reads on the way past: a blank board on two posts beside the road with its words
/// standing in the world over the board's face, and a gate across the road a little short of it. Once a
/// car drives through the gate the words fade away (<see cref="DisappearingText"/>), and the board stays.
/// </summary>
public static class RoadSign
{
    /// <summary>Canvas units per metre of the words (their canvas's <see cref="Canvas.WorldUnit"/> is its inverse).</summary>
    public const float UnitsPerMetre = 100f;

    /// <summary>The words' letters are this tall, in metres.</summary>
    public const float LetterHeight = 0.6f;

    /// <summary>How far the words are read from, in metres: beyond it they are too small to read anyway.</summary>
    public const float ReadingRange = 140f;

    public static readonly Color Lettering = new(0.97f, 0.97f, 0.95f);

    /// <param name="level">The level whose material the board takes.</param>
    /// <param name="name">The sign's object; its words are "<paramref name="name"/> words".</param>
    /// <param name="foot">The middle between the posts' feet; the board faces the sign's +Z.</param>
    /// <param name="gate">The middle of the gate on the road, its width across <paramref name="gateHeading"/>.</param>
    /// <returns>The words.</returns>
    public static Text Build(LevelBuilder level, string name, string words, float width, Vector3 foot, float yaw,
        Vector3 gate, float gateHeading, float gateWidth, float fadeTime)
    {
        var sign = level.Static(new SceneObject(name + " sign"), name, CityModels.Sign(string.Empty, width), foot, yaw);
        foreach (float x in new[] { -width * 0.4f, width * 0.4f }) LevelBuilder.AddBox(sign, new Vector3(0.15f, 3.2f, 0.15f), new Vector3(x, 1.6f, 0f));
        LevelBuilder.AddBox(sign, new Vector3(width, 1.6f, 0.12f), new Vector3(0f, CityModels.SignCentre, 0f));

        // The words: a canvas in the world just proud of the board's face, as wide as the board.
        var so = new SceneObject(name + " words", sign);
        so.Transform.LocalPosition = new Vector3(0f, CityModels.SignCentre, 0.15f);
        var canvas = so.AddComponent<Canvas>();
        canvas.InWorld = true;
        canvas.WorldUnit = 1f / UnitsPerMetre;
        canvas.WorldRange = ReadingRange;
        canvas.ReferenceResolution = new Vector2(width, 1.5f) * UnitsPerMetre;
        so.AddComponent<UiRect>();
        var text = so.AddComponent<Text>();
        text.Value = words;
        text.FontSize = LetterHeight * UnitsPerMetre;
        text.Alignment = TextAlignment.MiddleCenter;
        text.Bold = true;
        text.Color = Lettering;
        text.RaycastTarget = false;
        so.AddComponent<SignSight>();

        var gateObject = new SceneObject(name + " gate", sign.Transform.Parent!.SceneObject);
        gateObject.Transform.SetPositionAndRotation(gate, Euler.ToQuaternion(0f, gateHeading, 0f));
        var box = gateObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(gateWidth, 4f, 1f);
        box.Center = new Vector3(0f, 2f, 0f);
        var fade = gateObject.AddComponent<DisappearingText>();
        fade.Text = text;
        fade.DisappearTime = fadeTime;
        return text;
    }
}
