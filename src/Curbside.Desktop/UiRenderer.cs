using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Curbside.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Curbside.Desktop;

/// <summary>Draws the widgets of the live canvases in their order, over the 3D view.</summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private sealed class Wrapped
    {
        public string Source = "";
        public float Width;
        public float Size;
        public string[] Lines = [];
    }

    private readonly Dictionary<Sprite, (Texture2D Texture, int Version)> _sprites = new(ReferenceEqualityComparer.Instance);
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Label, Wrapped> _wrapped = new();
    private readonly Font _font;
    private readonly bool _ownFont;
    private float _height;

    public UiRenderer(FontAtlas atlas)
    {
        if (atlas.Finish() is { } font)
        {
            _font = font;
            _ownFont = true;
        }
        if (!_ownFont) _font = GetFontDefault();
        else SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        FontName = _ownFont ? Path.GetFileName(atlas.Path!) : "built-in";
    }

    public string FontName { get; }

    /// <summary>An opaque picture covered the whole frame in the last <see cref="Draw"/> (a loading cover): nothing
    /// of the view under it showed.</summary>
    public bool Covered { get; private set; }

    public void Draw(UiSystem ui, int width, int height)
    {
        _height = height;
        Covered = false;
        ui.Refresh();
        var widgets = ui.Widgets;
        for (var i = 0; i < widgets.Count; i++)
        {
            var w = widgets[i];
            var alpha = w.DrawAlpha;
            if (alpha <= 0.001f) continue;
            var r = ToScreen(w.GetScreenRect(out var scale));
            switch (w)
            {
                case Picture p:
                    DrawPicture(p, r, scale, alpha);
                    if (p.Sprite is null && p.RotationDegrees == 0f && p.Color.A * alpha >= 0.999f && (p.FillMethod == FillMethod.None || p.Fill >= 1f)
                        && r.X <= 0f && r.Y <= 0f && r.X + r.Width >= width && r.Y + r.Height >= height) Covered = true;
                    break;
                case Label l when l.WordWrap || l.Text.Contains('\n'):
                    DrawLines(Lines(l, l.FontSize * scale, r.Width), l.FontSize * scale, r, l.Alignment, Convert.ToRl(l.Color, alpha), l.Shadow, alpha);
                    break;
                case Label l:
                    DrawLabel(l.Text, l.FontSize * scale, r, l.Alignment, Convert.ToRl(l.Color, alpha), l.Shadow, alpha);
                    break;
                case Button b: DrawButton(b, r, scale, alpha, ui.Hovered == b, ui.FocusVisible && ui.Focused == b); break;
                case Toggle t: DrawToggle(t, r, scale, alpha, ui.FocusVisible && ui.Focused == t); break;
                case Slider s: DrawSlider(s, r, alpha, ui.FocusVisible && ui.Focused == s); break;
            }
        }
    }

    // Our rectangles have y up from the bottom; the library's go down from the top.
    private Rectangle ToScreen(Rect r) => new(r.X, _height - r.Y - r.Height, r.Width, r.Height);

    private void DrawPicture(Picture p, Rectangle r, float scale, float alpha)
    {
        if (p.Color.A * alpha <= 0.001f) return;
        var tint = Convert.ToRl(p.Color, alpha);
        var fill = p.FillMethod == FillMethod.None ? 1f : p.Fill;
        if (fill <= 0f) return;
        Texture2D? tex = p.Sprite is null ? null : SpriteTexture(p.Sprite);

        if (p.FillMethod == FillMethod.Radial && fill < 1f)
        {
            DrawRadial(r, fill, p.FillFromEnd, tex, tint);
            return;
        }
        // Straight fills crop both the picture and the part of the sprite shown.
        var u0 = 0f; var u1 = 1f; var v0 = 0f; var v1 = 1f;
        if (p.FillMethod == FillMethod.Horizontal && fill < 1f)
        {
            var w = r.Width * fill;
            if (p.FillFromEnd) { r.X += r.Width - w; u0 = 1f - fill; }
            else u1 = fill;
            r.Width = w;
        }
        else if (p.FillMethod == FillMethod.Vertical && fill < 1f)
        {
            var h = r.Height * fill;
            if (p.FillFromEnd) v1 = fill; // from the top
            else { r.Y += r.Height - h; v0 = 1f - fill; }
            r.Height = h;
        }

        var rotation = p.RotationDegrees;
        if (tex is { } t)
        {
            var src = new Rectangle(u0 * t.Width, v0 * t.Height, (u1 - u0) * t.Width, (v1 - v0) * t.Height);
            if (p.TextureOffset != Vector2.Zero)
            {
                // A scrolling picture shows its sprite shifted and wrapped around.
                SetTextureWrap(t, TextureWrap.Repeat);
                src.X += p.TextureOffset.X * t.Width;
                src.Y -= p.TextureOffset.Y * t.Height;
            }
            var dest = new Rectangle(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, r.Width, r.Height);
            DrawTexturePro(t, src, dest, new Vector2(r.Width * 0.5f, r.Height * 0.5f), -rotation, tint);
        }
        else if (rotation != 0f)
        {
            var dest = new Rectangle(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, r.Width, r.Height);
            DrawRectanglePro(dest, new Vector2(r.Width * 0.5f, r.Height * 0.5f), -rotation, tint);
        }
        else
        {
            Rounded(r, p.CornerRadius * scale, tint);
        }
    }

    // A clockwise sweep from twelve o'clock (counter-clockwise from the end) as a fan of triangles.
    private static void DrawRadial(Rectangle r, float fill, bool fromEnd, Texture2D? tex, RlColor tint)
    {
        const int steps = 64;
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        var sweep = fill * MathF.Tau * (fromEnd ? -1f : 1f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Begin first: starting a new kind of primitive resets the batch's texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var prev = Edge(0f);
        var n = Math.Max(2, (int)(steps * fill));
        for (var i = 1; i <= n; i++)
        {
            var next = Edge(sweep * i / n);
            Vertex(c);
            Vertex(prev);
            Vertex(next);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        // Where the ray from the centre at this angle leaves the rectangle (angle 0 is straight up, clockwise).
        Vector2 Edge(float angle)
        {
            var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            var hx = r.Width * 0.5f;
            var hy = r.Height * 0.5f;
            var tx = MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue;
            var ty = MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue;
            return c + d * MathF.Min(tx, ty);
        }

        void Vertex(Vector2 p)
        {
            Rlgl.TexCoord2f((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    private void DrawLabel(string text, float size, Rectangle r, TextAlignment align, RlColor color, bool shadow, float alpha)
    {
        if (string.IsNullOrEmpty(text) || color.A == 0) return;
        var spacing = size / 40f;
        var m = MeasureTextEx(_font, text, size, spacing);
        var col = (int)align % 3;
        var row = (int)align / 3;
        var x = col switch { 0 => r.X, 1 => r.X + (r.Width - m.X) * 0.5f, _ => r.X + r.Width - m.X };
        var y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - m.Y) * 0.5f, _ => r.Y + r.Height - m.Y };
        var pos = new Vector2(MathF.Round(x), MathF.Round(y));
        if (shadow)
        {
            var off = MathF.Max(1f, MathF.Round(size / 18f));
            DrawTextEx(_font, text, pos + new Vector2(off, off), size, spacing, new RlColor((byte)0, (byte)0, (byte)0, (byte)(150 * alpha)));
        }
        DrawTextEx(_font, text, pos, size, spacing, color);
    }

    private void DrawButton(Button b, Rectangle r, float scale, float alpha, bool hovered, bool focused)
    {
        var c = b.Color;
        if (!b.Interactable || !b.InteractableInHierarchy) c = EngineColor.Lerp(c, EngineColor.Gray, 0.6f) with { A = c.A * 0.7f };
        else if (b.IsHeld || b.Lit) c = EngineColor.Lerp(c, EngineColor.White, 0.35f);
        else if (hovered) c = EngineColor.Lerp(c, EngineColor.White, 0.12f);
        var radius = b.CornerRadius * scale;
        if (b.Sprite is { } sprite)
        {
            var t = SpriteTexture(sprite);
            DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), r, Vector2.Zero, 0f, Convert.ToRl(c, alpha));
        }
        else
        {
            // A darker lip under the face reads as a raised key. Under an opaque face only its bottom edge shows, so
            // only a strip as tall as its corners is filled (under software rendering every pixel drawn twice costs);
            // a see-through face shows the whole lip through it.
            var lip = 3f * scale;
            var seeThrough = c.A * alpha < 0.999f;
            if (!seeThrough || !SeeThroughKey(r, radius, lip, Convert.ToRl(c, alpha), Convert.ToRl(c * 0.6f, alpha)))
            {
                var strip = seeThrough ? r.Height + lip : MathF.Min(r.Height, MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f) * 2f + lip);
                Rounded(new Rectangle(r.X, r.Y + r.Height + lip - strip, r.Width, strip), radius, Convert.ToRl(c * 0.6f, alpha));
                Rounded(r, radius, Convert.ToRl(c, alpha));
            }
        }
        // A lit or held button wears a bright rim, so a key press shows on the button it stands for.
        if (b.IsHeld || b.Lit) RoundedOutline(r, radius, 3f * scale, Convert.ToRl(EngineColor.White, alpha * 0.9f));
        if (focused) RoundedOutline(Grow(r, 4f * scale), radius + 4f * scale, 3f * scale, Convert.ToRl(EngineColor.White, alpha));
        if (b.Prompt.Length > 0)
        {
            // The prompt sits at the right end (at the bottom of a tall button), the caption centred in what is left.
            var tall = r.Height >= r.Width * 0.75f;
            var used = PromptBadge(b.Prompt, r, scale, alpha, tall);
            var rest = tall ? r with { Height = r.Height - used } : r with { Width = r.Width - used };
            DrawLabel(b.Text, b.FontSize * scale, rest, TextAlignment.Center, Convert.ToRl(b.TextColor, alpha), true, alpha);
            return;
        }
        DrawLabel(b.Text, b.FontSize * scale, r, TextAlignment.Center, Convert.ToRl(b.TextColor, alpha), true, alpha);
        if (b.Hotkey != Key.None && b.ShowHotkey) KeyBadge(KeyNames.Of(b.Hotkey), r, scale, alpha, TextAlignment.TopRight);
    }

    // A key cap at the right end of a button, vertically centred, or at the bottom centre of a tall one; returns the
    // width (or height) it took.
    private float PromptBadge(string name, Rectangle r, float scale, float alpha, bool atBottom)
    {
        var size = MathF.Max(12f, 17f * scale);
        var m = MeasureTextEx(_font, name, size, 0f);
        var pad = 6f * scale;
        var w = m.X + pad * 2f;
        var h = m.Y + pad * 0.6f;
        var badge = atBottom
            ? new Rectangle(r.X + (r.Width - w) * 0.5f, r.Y + r.Height - h - 8f * scale, w, h)
            : new Rectangle(r.X + r.Width - w - 8f * scale, r.Y + (r.Height - h) * 0.5f, w, h);
        Rounded(badge, 5f * scale, new RlColor((byte)0, (byte)0, (byte)0, (byte)(120 * alpha)));
        RoundedOutline(badge, 5f * scale, MathF.Max(1f, scale), new RlColor((byte)255, (byte)255, (byte)255, (byte)(90 * alpha)));
        DrawTextEx(_font, name, new Vector2(MathF.Round(badge.X + pad), MathF.Round(badge.Y + pad * 0.3f)), size, 0f, Convert.ToRl(EngineColor.White, alpha * 0.95f));
        return atBottom ? h + 12f * scale : w + 12f * scale;
    }

    // The bound key as a small cap in a corner, so the player sees what to press.
    private void KeyBadge(string name, Rectangle r, float scale, float alpha, TextAlignment where)
    {
        var size = MathF.Max(11f, 15f * scale);
        var m = MeasureTextEx(_font, name, size, 0f);
        var pad = 4f * scale;
        var w = m.X + pad * 2f;
        var h = m.Y + pad * 0.5f;
        var x = where == TextAlignment.TopRight ? r.X + r.Width - w - 3f * scale : r.X + 3f * scale;
        var badge = new Rectangle(x, r.Y + 3f * scale, w, h);
        Rounded(badge, 4f * scale, new RlColor((byte)0, (byte)0, (byte)0, (byte)(110 * alpha)));
        DrawTextEx(_font, name, new Vector2(MathF.Round(badge.X + pad), MathF.Round(badge.Y + pad * 0.25f)), size, 0f, Convert.ToRl(EngineColor.White, alpha * 0.9f));
    }

    // A label's lines, broken at '\n' and, with word wrap, at spaces to fit; kept until the text or size changes.
    private string[] Lines(Label label, float size, float width)
    {
        var cache = _wrapped.GetOrCreateValue(label);
        if (ReferenceEquals(cache.Source, label.Text) && cache.Width == width && cache.Size == size) return cache.Lines;
        cache.Source = label.Text;
        cache.Width = width;
        cache.Size = size;
        var spacing = size / 40f;
        var lines = new List<string>();
        foreach (var paragraph in label.Text.Split('\n'))
        {
            if (!label.WordWrap)
            {
                lines.Add(paragraph);
                continue;
            }
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var attempt = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && MeasureTextEx(_font, attempt, size, spacing).X > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = attempt;
            }
            lines.Add(line);
        }
        cache.Lines = [.. lines];
        return cache.Lines;
    }

    // Each line aligned on its own; the block as a whole placed by the alignment's row.
    private void DrawLines(string[] lines, float size, Rectangle r, TextAlignment align, RlColor color, bool shadow, float alpha)
    {
        var lineHeight = size * 1.15f;
        var total = lineHeight * lines.Length;
        var row = (int)align / 3;
        var top = row switch { 0 => r.Y, 1 => r.Y + (r.Height - total) * 0.5f, _ => r.Y + r.Height - total };
        var rowAlign = (TextAlignment)((int)align % 3); // the top row of the same column
        for (var i = 0; i < lines.Length; i++)
            DrawLabel(lines[i], size, new Rectangle(r.X, top + i * lineHeight, r.Width, lineHeight), rowAlign, color, shadow, alpha);
    }

    private void DrawToggle(Toggle t, Rectangle r, float scale, float alpha, bool focused)
    {
        var box = MathF.Min(r.Height, r.Width);
        var boxRect = new Rectangle(r.X, r.Y + (r.Height - box) * 0.5f, box, box);
        var dim = t.Interactable && t.InteractableInHierarchy ? 1f : 0.5f;
        Rounded(boxRect, 8f * scale, Convert.ToRl(t.Color, alpha * dim));
        if (t.IsOn)
        {
            var inner = Grow(boxRect, -box * 0.14f);
            Rounded(inner, 6f * scale, Convert.ToRl(t.CheckColor, alpha * dim));
            var w = MathF.Max(2f, box * 0.1f);
            var a = new Vector2(inner.X + inner.Width * 0.2f, inner.Y + inner.Height * 0.52f);
            var m = new Vector2(inner.X + inner.Width * 0.42f, inner.Y + inner.Height * 0.74f);
            var e = new Vector2(inner.X + inner.Width * 0.8f, inner.Y + inner.Height * 0.28f);
            DrawLineEx(a, m, w, Convert.ToRl(EngineColor.White, alpha));
            DrawLineEx(m, e, w, Convert.ToRl(EngineColor.White, alpha));
        }
        if (focused) RoundedOutline(Grow(boxRect, 4f * scale), 10f * scale, 3f * scale, Convert.ToRl(EngineColor.White, alpha));
        var text = new Rectangle(r.X + box + 12f * scale, r.Y, MathF.Max(0f, r.Width - box - 12f * scale), r.Height);
        DrawLabel(t.Text, t.FontSize * scale, text, TextAlignment.Left, Convert.ToRl(t.TextColor, alpha * dim), true, alpha);
        if (t.Hotkey != Key.None) KeyBadge(KeyNames.Of(t.Hotkey), r with { Y = r.Y + (r.Height - 26f * scale) * 0.5f }, scale, alpha, TextAlignment.TopRight);
    }

    private static void DrawSlider(Slider s, Rectangle r, float alpha, bool focused)
    {
        var track = new Rectangle(r.X, r.Y + r.Height * 0.35f, r.Width, r.Height * 0.3f);
        var dim = s.Interactable && s.InteractableInHierarchy ? 1f : 0.5f;
        Rounded(track, track.Height * 0.5f, Convert.ToRl(s.Color, alpha * dim));
        var k = s.NormalizedValue;
        Rounded(track with { Width = track.Width * k }, track.Height * 0.5f, Convert.ToRl(s.FillColor, alpha * dim));
        var centre = new Vector2(r.X + r.Width * k, r.Y + r.Height * 0.5f);
        if (focused) DrawCircleV(centre, r.Height * 0.5f + 4f, Convert.ToRl(EngineColor.White, alpha * 0.6f));
        DrawCircleV(centre, r.Height * 0.5f, Convert.ToRl(s.HandleColor, alpha * dim));
    }

    private const int CornerSegments = 8;

    /// <summary>A see-through key on its lip, every pixel drawn once: the face in the colour the lip and the face
    /// blended over each other give, then the part of the lip below it, the band the face's bottom corners leave as
    /// it is moved down by the lip's height. Drawn as the whole lip with the face over it, the face's pixels were
    /// blended twice. False (nothing drawn) where the lip's corners would be rounder than the face's.</summary>
    private static bool SeeThroughKey(Rectangle r, float radius, float lip, RlColor face, RlColor under)
    {
        var min = MathF.Min(r.Width, r.Height);
        if (min <= 0f) return true;
        var rad = radius <= 0.5f ? 0f : MathF.Min(radius, min * 0.5f);
        if (rad > 0f && MathF.Min(radius, MathF.Min(r.Width, r.Height + lip) * 0.5f) > rad + 0.01f) return false;
        // Face over lip: a = 1 - (1 - af)(1 - al), colour = (af cf + (1 - af) al cl) / a.
        var (af, al) = (face.A / 255f, under.A / 255f);
        var a = 1f - (1f - af) * (1f - al);
        if (a <= 0f) return true;
        byte Mix(byte f, byte l) => (byte)Math.Clamp(MathF.Round((af * f + (1f - af) * al * l) / a), 0f, 255f);
        var one = new RlColor(Mix(face.R, under.R), Mix(face.G, under.G), Mix(face.B, under.B), (byte)MathF.Round(a * 255f));
        var (x0, y0, x1, y1) = (r.X, r.Y, r.X + r.Width, r.Y + r.Height);
        // Quads, as the library's own shapes are drawn (a triangle is a quad with its last corner twice), so the
        // batch goes on in one draw with the widgets around it.
        Rlgl.CheckRenderBatchLimit(4 * (6 * CornerSegments + 8));
        Rlgl.Begin(DrawMode.Quads);
        var shapes = GetShapesTextureRectangle();
        var tex = GetShapesTexture();
        Rlgl.SetTexture(tex.Id);
        Rlgl.TexCoord2f((shapes.X + shapes.Width * 0.5f) / tex.Width, (shapes.Y + shapes.Height * 0.5f) / tex.Height);
        Rlgl.Color4ub(one.R, one.G, one.B, one.A);
        if (rad <= 0f) Quad(x0, y0, x1, y1);
        else
        {
            Quad(x0 + rad, y0, x1 - rad, y0 + rad);
            Quad(x0, y0 + rad, x1, y1 - rad);
            Quad(x0 + rad, y1 - rad, x1 - rad, y1);
            Fan(new Vector2(x0 + rad, y0 + rad), 180f);
            Fan(new Vector2(x1 - rad, y0 + rad), 270f);
            Fan(new Vector2(x1 - rad, y1 - rad), 0f);
            Fan(new Vector2(x0 + rad, y1 - rad), 90f);
        }
        Rlgl.Color4ub(under.R, under.G, under.B, under.A);
        if (rad <= 0f) Quad(x0, y1, x1, y1 + lip);
        else
        {
            Quad(x0 + rad, y1, x1 - rad, y1 + lip);
            Band(new Vector2(x1 - rad, y1 - rad), 0f);
            Band(new Vector2(x0 + rad, y1 - rad), 90f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        return true;

        Vector2 Arc(Vector2 centre, float degrees) =>
            centre + new Vector2(MathF.Cos(degrees * Euler.RadiansPerDegree), MathF.Sin(degrees * Euler.RadiansPerDegree)) * rad;

        void Fan(Vector2 centre, float from)
        {
            for (var i = 0; i < CornerSegments; i++)
                Tri(centre, Arc(centre, from + 90f * i / CornerSegments), Arc(centre, from + 90f * (i + 1) / CornerSegments));
        }

        // The strip between a bottom corner's arc and the same arc the lip's height lower.
        void Band(Vector2 centre, float from)
        {
            var down = new Vector2(0f, lip);
            for (var i = 0; i < CornerSegments; i++)
            {
                var p = Arc(centre, from + 90f * i / CornerSegments);
                var q = Arc(centre, from + 90f * (i + 1) / CornerSegments);
                Tri(p, q, q + down);
                Tri(p, q + down, p + down);
            }
        }

        void Quad(float ax, float ay, float bx, float by)
        {
            if (bx <= ax || by <= ay) return;
            Rlgl.Vertex2f(ax, ay);
            Rlgl.Vertex2f(ax, by);
            Rlgl.Vertex2f(bx, by);
            Rlgl.Vertex2f(bx, ay);
        }

        // Front faces turn counter-clockwise on the screen (y down); slivers of no area are left out.
        static void Tri(Vector2 p, Vector2 q, Vector2 t)
        {
            var cross = (q.X - p.X) * (t.Y - p.Y) - (q.Y - p.Y) * (t.X - p.X);
            if (MathF.Abs(cross) < 1e-6f) return;
            if (cross > 0f) (q, t) = (t, q);
            Rlgl.Vertex2f(p.X, p.Y);
            Rlgl.Vertex2f(q.X, q.Y);
            Rlgl.Vertex2f(t.X, t.Y);
            Rlgl.Vertex2f(t.X, t.Y);
        }
    }

    private static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static void Rounded(Rectangle r, float radius, RlColor color)
    {
        if (r.Width <= 0f || r.Height <= 0f) return;
        var min = MathF.Min(r.Width, r.Height);
        if (radius <= 0.5f) DrawRectangleRec(r, color);
        else DrawRectangleRounded(r, Math.Clamp(radius * 2f / min, 0f, 1f), 8, color);
    }

    private static void RoundedOutline(Rectangle r, float radius, float thickness, RlColor color)
    {
        var min = MathF.Min(r.Width, r.Height);
        if (min <= 0f) return;
        DrawRectangleRoundedLinesEx(r, Math.Clamp(radius * 2f / min, 0f, 1f), 8, thickness, color);
    }

    private Texture2D SpriteTexture(Sprite sprite)
    {
        if (_sprites.TryGetValue(sprite, out var entry))
        {
            if (entry.Version == sprite.Version) return entry.Texture;
            UnloadTexture(entry.Texture);
        }
        Texture2D tex;
        fixed (byte* px = sprite.Pixels)
        {
            var image = new Image
            {
                Data = px,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = LoadTextureFromImage(image);
        }
        SetTextureFilter(tex, TextureFilter.Bilinear);
        _sprites[sprite] = (tex, sprite.Version);
        return tex;
    }

    public void Dispose()
    {
        foreach (var (tex, _) in _sprites.Values) UnloadTexture(tex);
        _sprites.Clear();
        if (_ownFont) UnloadFont(_font);
    }
}
