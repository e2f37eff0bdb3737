using System.Numerics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Platform.Desktop.Ui;

/// <summary>
/// Draws the engine's canvases over the 3D frame: the graphics of <see cref="UiSystem.BuildDrawList"/>
/// in its order (canvases by sort order, each tree parents first), images as coloured or textured
/// triangles (partial fills included), text glyph by glyph from cached font atlases. Every vertex goes
/// through its rectangle's layout matrix, so the canvas scale, rotations and scales of the widgets
/// apply, then from the engine's bottom-left screen to raylib's top-left one. Allocates nothing per
/// frame once textures and font sizes are loaded. Call between the 3D pass and the buffer swap.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    /// <summary>Distance between the baselines of two lines of text, in font sizes.</summary>
    public const float LineSpacing = 1.15f;

    private const int TabWidthInSpaces = 4;

    private readonly Engine _engine;
    private readonly FontCache _fonts;
    private readonly UiTextureCache _textures = new();
    private int _frame;
    private float _screenHeight;
    private bool _disposed;

    public UiRenderer(Engine engine)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _fonts = new FontCache();
    }

    /// <summary>A point of the engine's screen (pixels from the bottom-left, +Y up) in raylib's drawing coordinates (from the top-left, +Y down).</summary>
    public static Vector2 ScreenToRaylib(Vector2 screen, float screenHeight) => new(screen.X, screenHeight - screen.Y);

    /// <summary>Lays the canvases out and draws them.</summary>
    public void Draw()
    {
        if (_disposed) throw new ObjectDisposedException(nameof(UiRenderer));
        _frame++;
        var list = _engine.Ui.BuildDrawList();
        _screenHeight = _engine.Device.ScreenHeight; // what the layout used
        if (list.Length > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling(); // a widget mirrored by a negative scale still shows
            for (int i = 0; i < list.Length; i++)
            {
                var g = list[i];
                if (!g.IsActiveAndEnabled) continue;
                if (g is Image image) DrawImage(image);
                else if (g is Text text) DrawText(text);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
        _textures.Sweep(_frame);
    }

    private void DrawImage(Image image)
    {
        var rect = image.Rect;
        if (rect == null) return;
        var color = ToRl(image.DrawColor);
        if (color.A == 0) return;

        var (min, size) = image.GetContentRect();
        Span<Vector2> points = stackalloc Vector2[FillGeometry.MaxPoints];
        int n = FillGeometry.Build(min, size, image.FillMethod, image.FillAmount, image.FillOrigin, image.FillClockwise, points);
        if (n < 3) return;

        uint textureId = Rlgl.GetTextureIdDefault();
        var sprite = image.Sprite;
        if (sprite != null)
        {
            var gpu = _textures.Get(sprite, _frame);
            if (gpu.Id != 0) textureId = gpu.Id;
        }

        var toScreen = rect.LocalToScreen;
        var uvScale = new Vector2(1f / size.X, 1f / size.Y);
        Begin(textureId);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 1; i < n - 1; i++)
        {
            Rlgl.CheckRenderBatchLimit(4);
            // a triangle as a quad with its last corner twice: raylib batches quads
            ImageVertex(points[0], min, uvScale, toScreen);
            ImageVertex(points[i], min, uvScale, toScreen);
            ImageVertex(points[i + 1], min, uvScale, toScreen);
            ImageVertex(points[i + 1], min, uvScale, toScreen);
        }
        Rlgl.End();
    }

    // rlgl resets the texture of a draw call whose mode changes and starts new draw calls in quad mode, so:
    // quads only, and the texture set after the mode.
    private static void Begin(uint textureId)
    {
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(textureId);
    }

    // Pictures are stored top row first, so v runs down while the layout's Y runs up.
    private void ImageVertex(Vector2 local, Vector2 min, Vector2 uvScale, Matrix3x2 toScreen)
    {
        var uv = (local - min) * uvScale;
        Rlgl.TexCoord2f(uv.X, 1f - uv.Y);
        var p = ScreenToRaylib(Vector2.Transform(local, toScreen), _screenHeight);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(Text text)
    {
        var rect = text.Rect;
        var chars = text.Chars;
        if (rect == null || chars.IsEmpty || !(text.FontSize > 0f)) return;
        var color = ToRl(text.DrawColor);
        if (color.A == 0) return;
        var scale = rect.ScreenScale;
        if (!(scale.X > 0f && scale.Y > 0f)) return;
        int pixelSize = (int)MathF.Round(text.FontSize * scale.Y);
        if (pixelSize < 1) return;

        var font = _fonts.Get(pixelSize, text.Bold, _frame);
        float k = pixelSize / (float)font.BaseSize; // 1 unless the atlas is capped or the built-in font stands in
        if (!font.Owned) k = MathF.Max(1f, MathF.Round(k)); // the built-in pixel font looks even at whole multiples only

        // The text's frame on raylib's screen: its rectangle's top-left corner, the rectangle's X axis
        // and its downward Y axis, one unit per pixel.
        var m = rect.LocalToScreen;
        var right = new Vector2(m.M11, -m.M12) / scale.X;
        var down = new Vector2(-m.M21, m.M22) / scale.Y;
        var topLeft = ScreenToRaylib(Vector2.Transform(rect.LocalMin + new Vector2(0f, rect.Size.Y), m), _screenHeight);
        float width = rect.Size.X * scale.X, height = rect.Size.Y * scale.Y;
        bool upright = MathF.Abs(right.X - 1f) < 1e-4f && MathF.Abs(down.Y - 1f) < 1e-4f;

        int lines = 1;
        foreach (char c in chars)
            if (c == '\n') lines++;
        float lineAdvance = MathF.Round(pixelSize * LineSpacing);
        float block = pixelSize + (lines - 1) * lineAdvance;
        var (column, row) = Placement(text.Alignment);
        float y = row * (height - block);

        var atlas = font.Font.Texture;
        var texel = new Vector2(1f / atlas.Width, 1f / atlas.Height);
        Begin(atlas.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var rest = chars;
        while (true)
        {
            int end = rest.IndexOf('\n');
            var line = end < 0 ? rest : rest[..end];
            float x = column * (width - MeasureLine(font, line) * k);
            var origin = topLeft + right * x + down * y;
            if (upright) origin = new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y)); // whole pixels keep the letters sharp
            DrawLine(font, line, origin, right, down, k, texel);
            if (end < 0) break;
            rest = rest[(end + 1)..];
            y += lineAdvance;
        }
        Rlgl.End();
    }

    private static (float Column, float Row) Placement(TextAlignment alignment) => alignment switch
    {
        TextAlignment.UpperLeft => (0f, 0f),
        TextAlignment.UpperCenter => (0.5f, 0f),
        TextAlignment.UpperRight => (1f, 0f),
        TextAlignment.MiddleLeft => (0f, 0.5f),
        TextAlignment.MiddleCenter => (0.5f, 0.5f),
        TextAlignment.MiddleRight => (1f, 0.5f),
        TextAlignment.LowerLeft => (0f, 1f),
        TextAlignment.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };

    /// <summary>Width of one line in atlas pixels.</summary>
    private static float MeasureLine(UiFont font, ReadOnlySpan<char> line)
    {
        float width = 0f;
        for (int i = 0; i < line.Length;)
        {
            int codepoint = NextCodepoint(line, ref i);
            if (codepoint == '\r') continue;
            width += codepoint == '\t' ? TabWidthInSpaces * font.Advance(font.GlyphIndex(' ')) : font.Advance(font.GlyphIndex(codepoint));
        }
        return width;
    }

    private static void DrawLine(UiFont font, ReadOnlySpan<char> line, Vector2 origin, Vector2 right, Vector2 down, float k, Vector2 texel)
    {
        float pad = font.Font.GlyphPadding;
        float pen = 0f;
        for (int i = 0; i < line.Length;)
        {
            int codepoint = NextCodepoint(line, ref i);
            if (codepoint == '\r') continue;
            if (codepoint == '\t')
            {
                pen += TabWidthInSpaces * font.Advance(font.GlyphIndex(' '));
                continue;
            }
            int glyph = font.GlyphIndex(codepoint);
            if (codepoint != ' ')
            {
                var info = font.Glyph(glyph);
                var rec = font.Rec(glyph);
                // Offsets, padding and advance follow raylib's own DrawTextCodepoint.
                var corner = origin + right * ((pen + info.OffsetX - pad) * k) + down * ((info.OffsetY - pad) * k);
                var across = right * ((rec.Width + 2f * pad) * k);
                var along = down * ((rec.Height + 2f * pad) * k);
                var uv0 = new Vector2(rec.X - pad, rec.Y - pad) * texel;
                var uv1 = new Vector2(rec.X + rec.Width + pad, rec.Y + rec.Height + pad) * texel;
                Rlgl.CheckRenderBatchLimit(4);
                GlyphVertex(corner, uv0.X, uv0.Y);
                GlyphVertex(corner + along, uv0.X, uv1.Y);
                GlyphVertex(corner + along + across, uv1.X, uv1.Y);
                GlyphVertex(corner + across, uv1.X, uv0.Y);
            }
            pen += font.Advance(glyph);
        }
    }

    private static void GlyphVertex(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>The codepoint at <paramref name="i"/>, moving past it; a broken surrogate reads as U+FFFD.</summary>
    private static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        Rune.DecodeFromUtf16(text[i..], out var rune, out int used);
        i += Math.Max(used, 1);
        return rune.Value;
    }

    private static RlColor ToRl(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float channel) =>
        float.IsFinite(channel) ? (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255) : (byte)0;

    /// <summary>Frees the fonts and pictures; the window must still be open.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _fonts.Dispose();
        _textures.Dispose();
    }
}
