/*
 * Walks the runtime's UI draw list in order and turns each item into Raylib calls, opening and
 * closing scissor regions as the clip changes. Images get their texture from the shared cache,
 * then take one of several paths: plain rectangle, nine-patch, partial fill or whole picture.
 * Texts go through a layout cache keyed by the text object, so lines are broken and measured again
 * only when the content, box, size or style differs. The item list and line buffers are scratch
 * state reused between calls, so drawing must not overlap itself. The grey shader is loaded on
 * first need and freed by Dispose.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>
/// Draws the UI canvases over the 3D view, from the same draw list the engine hit-tests, so
/// what the player sees is what the pointer works.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    /// <summary>
    /// Tint is multiplied in before the grey is taken, so a tinted picture greys by its final
    /// colour. The weights add up to 1 and the result is dimmed to 85%: pure white becomes 0.85 in
    /// each channel. Alpha passes through unchanged.
    /// </summary>
    private const string GreyFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float l = dot(c.rgb, vec3(0.3, 0.59, 0.11)) * 0.85;
            finalColor = vec4(l, l, l, c.a);
        }
        """;

    private readonly EngineRuntime _runtime;
    private readonly TextureCache _textures;
    private readonly FontProvider _fonts;
    private readonly List<UiDrawItem> _items = new();
    /// <summary>
    /// Output of the latest Layout call; the next call overwrites it, so LayoutFor copies it into
    /// an array before keeping it.
    /// </summary>
    private readonly List<string> _lines = new();
    private readonly StringBuilder _line = new();
    /// <summary>
    /// Weak keys let a layout go when its text object is collected, so nothing has to be removed by
    /// hand.
    /// </summary>
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<UiText, TextLayout> _layouts = new();
    private Shader _grey;
    private bool _greyReady;
    /// <summary>
    /// Set on the first attempt whether or not it worked, so a shader that fails to load is not
    /// tried again every frame.
    /// </summary>
    private bool _greyTried;

    public UiRenderer(EngineRuntime runtime, TextureCache textures, FontProvider fonts)
    {
        _runtime = runtime;
        _textures = textures;
        _fonts = fonts;
    }

    /// <summary>
    /// Counts every item collected for the latest Draw, including those skipped as transparent,
    /// empty or still waiting for their picture.
    /// </summary>
    public int DrawnWidgets { get; private set; }

    /// <summary>A text broken into lines at one size and width, kept until any of them changes.</summary>
    private sealed class TextLayout
    {
        public string Text = "";
        public float Width;
        public float Height;
        /// <summary>
        /// Font size in pixels before best fit shrinks it. It is part of the cache key, while Size
        /// holds the outcome.
        /// </summary>
        public float BaseSize;
        public bool Bold;
        public bool Wrap;
        public bool BestFit;
        public float Size;
        public string[] Lines = Array.Empty<string>();
        /// <summary>
        /// Width of each entry in Lines at the final size, kept so that alignment needs no
        /// measuring on later frames.
        /// </summary>
        public float[] LineWidths = Array.Empty<float>();

        // a number's one line, laid out without its string (the text's digits, see UiText.SetNumber)
        public bool IsNumber;
        public long Number;
        public float NumberWidth;

        // what a layout was made for: the same text in the same box at the same size is laid out once
        public bool Fits(UiText text, UiBounds rect, float baseSize) =>
            Width == rect.Width && Height == rect.Height && BaseSize == baseSize && Bold == text.Bold && Wrap == text.Wrap && BestFit == text.BestFit;

        /// <summary>
        /// Stores the values that Fits compares, plus the resulting size. The content is not among
        /// them, so callers compare the string or number themselves. Position is left out too: a
        /// text that only moves, such as one on a pressed button, keeps its layout.
        /// </summary>
        public void Keep(UiText text, UiBounds rect, float baseSize, float size)
        {
            Width = rect.Width;
            Height = rect.Height;
            BaseSize = baseSize;
            Bold = text.Bold;
            Wrap = text.Wrap;
            BestFit = text.BestFit;
            Size = size;
        }
    }

    public void Draw()
    {
        _items.Clear();
        _runtime.Ui.CollectDrawList(_items);
        DrawnWidgets = _items.Count;
        _fonts.UseForShapes();
        UiBounds? scissor = null;
        foreach (var item in _items)
        {
            // Neighbouring items with the same clip share one scissor region; it is switched only
            // when the clip differs from the previous item's.
            if (item.Clip != scissor)
            {
                if (scissor != null)
                {
                    Raylib.EndScissorMode();
                }

                scissor = item.Clip;
                if (scissor is { } c)
                {
                    // Raylib takes whole pixels here: a clip at 10.6 with width 20.2 becomes 10
                    // with width 21.
                    Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
                }
            }

            switch (item.Graphic)
            {
                case UiImage image:
                    DrawImage(image, item);
                    break;
                case UiText text:
                    DrawText(text, item);
                    break;
            }
        }

        // The last item's region is still open after the loop and would clip whatever is drawn
        // next.
        if (scissor != null)
        {
            Raylib.EndScissorMode();
        }
    }

    /// <summary>
    /// Climbs from the graphic's own object, and the nearest interactable decides alone: if it is
    /// not pressed, one further out is not asked. The search ends at the canvas, after the canvas
    /// object itself has been checked. At a pixel scale of 2 a pressed widget sinks by 6 pixels.
    /// </summary>
    private static (Vector2 Offset, float Darken) PressLook(UiGraphic g, Vector2 pixelScale)
    {
        // a pressed button sinks a little and darkens, like a real key
        for (var o = g.Owner; o != null; o = o.Parent)
        {
            var widget = o.GetComponent<UiInteractable>();
            if (widget != null)
            {
                return widget.IsPressed && widget.IsInteractive ? (new Vector2(0, 3f * pixelScale.Y), 0.85f) : (Vector2.Zero, 1f);
            }

            if (o.GetComponent<UiCanvas>() != null)
            {
                break;
            }
        }

        return (Vector2.Zero, 1f);
    }

    private void DrawImage(UiImage image, in UiDrawItem item)
    {
        var rect = image.GetDrawRect(item.ScreenRect);
        var (offset, darken) = PressLook(image, item.PixelScale);
        rect = rect with { X = rect.X + offset.X, Y = rect.Y + offset.Y };
        var color = image.DrawColor;
        color = new Color(color.R * darken, color.G * darken, color.B * darken, color.A);
        var tint = color.ToRaylib();
        // Leaving before the texture cache is asked means an invisible or empty image does not
        // start the drawing of its picture here. It also keeps zero sizes away from the divisions
        // in Vertex.
        if (tint.A == 0 || rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        // Must come before TryGet, which would otherwise fetch the pixels on this thread. The
        // image is left out for this frame rather than shown as a plain rectangle.
        if (_textures.Waits(image.Sprite))
        {
            // its picture comes in a later frame
            return;
        }

        var hasTexture = _textures.TryGet(image.Sprite, out var tex);
        // BeginGrey runs only for greyed images. When it returns true, shader mode is open and has
        // to be ended after the drawing below.
        var grey = image.Greyed && BeginGrey(hasTexture);
        // Without a texture or a working shader, the tint itself is greyed instead.
        if (image.Greyed && !grey)
        {
            tint = SceneRenderer.Greyed(color).ToRaylib();
        }

        // Reached when the image has no sprite or the cache could give no usable texture; the
        // shape is then filled with the tint alone.
        if (!hasTexture)
        {
            DrawFilledRect(image, rect, tint);
        }
        else if (image.ImageType == UiImageType.Sliced && image.Sprite!.Border != default)
        {
            var b = image.Sprite.Border;
            var scale = Math.Min(item.PixelScale.X, item.PixelScale.Y);
            var info = new NPatchInfo
            {
                Source = new Rectangle(0, 0, tex.Width, tex.Height),
                Left = b.Left,
                Top = b.Top,
                Right = b.Right,
                Bottom = b.Bottom,
                Layout = NPatchLayout.NinePatch,
            };

            // the border keeps its pixel size relative to the canvas, not to the sprite
            var dest = new Rectangle(rect.X, rect.Y, rect.Width / Math.Max(scale, 0.01f), rect.Height / Math.Max(scale, 0.01f));
            // The nine-patch is laid out in canvas units and scaled up by the matrix, so its
            // borders scale with the canvas. At scale 2, a 200 pixel wide rectangle is laid out
            // 100 wide and a border of 10 covers 20 pixels. The position goes into the
            // translation, with the destination at 0,0, because the scaling would otherwise move
            // it as well.
            Rlgl.PushMatrix();
            Rlgl.Translatef(rect.X, rect.Y, 0);
            Rlgl.Scalef(scale, scale, 1);
            Raylib.DrawTextureNPatch(tex, info, dest with { X = 0, Y = 0 }, Vector2.Zero, 0, tint);
            Rlgl.PopMatrix();
        }
        else if (image.ImageType == UiImageType.Filled)
        {
            DrawFilledTexture(image, tex, rect, tint);
        }
        else
        {
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Vector2.Zero, 0, tint);
        }

        if (grey)
        {
            Raylib.EndShaderMode();
        }
    }

    private static void DrawFilledRect(UiImage image, UiBounds rect, RColor tint)
    {
        if (image.ImageType != UiImageType.Filled)
        {
            Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), tint);
            return;
        }

        var f = image.FillAmount;
        switch (image.FillMethod)
        {
            case UiFillMethod.Horizontal:
                var w = rect.Width * f;
                var x = image.FillOrigin == 1 ? rect.XMax - w : rect.X;
                Raylib.DrawRectangleRec(new Rectangle(x, rect.Y, w, rect.Height), tint);
                break;
            case UiFillMethod.Vertical:
                var h = rect.Height * f;
                // Y grows downwards, so origin 1 fills from the top and any other origin from the
                // bottom.
                var y = image.FillOrigin == 1 ? rect.Y : rect.YMax - h;
                Raylib.DrawRectangleRec(new Rectangle(rect.X, y, rect.Width, h), tint);
                break;
            default:
                // The radial fill without a texture is a disc that fits the shorter side, so it
                // leaves the corners empty. Raylib's angle 0 points right, which makes -90 twelve
                // o'clock: a clockwise fill of 0.25 runs from -90 to 0.
                var r = Math.Min(rect.Width, rect.Height) / 2;
                var start = -90f;
                Raylib.DrawCircleSector(rect.Center, r, start, start + (360f * f * (image.FillClockwise ? 1 : -1)), 48, tint);
                break;
        }
    }

    private static void DrawFilledTexture(UiImage image, Texture2D tex, UiBounds rect, RColor tint)
    {
        var f = image.FillAmount;
        // DrawRadial makes at least one triangle, so an empty fill has to stop here.
        if (f <= 0)
        {
            return;
        }

        switch (image.FillMethod)
        {
            case UiFillMethod.Horizontal:
            {
                var fromRight = image.FillOrigin == 1;
                // Source and destination are cut by the same share, so the picture is uncovered
                // rather than squeezed. With a texture 100 wide and a fill of 0.25 from the right,
                // the source starts at 75 and is 25 wide, and lands on the right quarter of the
                // rectangle.
                var src = new Rectangle(fromRight ? tex.Width * (1 - f) : 0, 0, tex.Width * f, tex.Height);
                var dst = new Rectangle(fromRight ? rect.XMax - (rect.Width * f) : rect.X, rect.Y, rect.Width * f, rect.Height);
                Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, tint);
                break;
            }

            case UiFillMethod.Vertical:
            {
                var fromTop = image.FillOrigin == 1;
                var src = new Rectangle(0, fromTop ? 0 : tex.Height * (1 - f), tex.Width, tex.Height * f);
                var dst = new Rectangle(rect.X, fromTop ? rect.Y : rect.YMax - (rect.Height * f), rect.Width, rect.Height * f);
                Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, tint);
                break;
            }

            default:
                DrawRadial(tex, rect, f, image.FillClockwise, tint);
                break;
        }
    }

    /// <summary>A pie of the texture, from twelve o'clock, as a triangle fan.</summary>
    private static void DrawRadial(Texture2D tex, UiBounds rect, float fill, bool clockwise, RColor tint)
    {
        const int steps = 64;
        var center = rect.Center;
        // A full turn takes 64 triangles and smaller fills take proportionally fewer: 0.25 gives
        // 16.
        var count = Math.Max(1, (int)MathF.Ceiling(steps * fill));
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 0; i < count; i++)
        {
            var a0 = MathF.Tau * fill * i / count;
            var a1 = MathF.Tau * fill * (i + 1) / count;
            var p0 = Edge(rect, a0, clockwise);
            var p1 = Edge(rect, a1, clockwise);
            Vertex(rect, center);
            // Edge mirrors its points for a counterclockwise fill, which would flip the triangles.
            // Swapping the two outer corners keeps the same winding both ways, so back-face
            // culling does not drop them.
            Vertex(rect, clockwise ? p1 : p0);
            Vertex(rect, clockwise ? p0 : p1);
        }

        Rlgl.End();
        // Unbinds the picture so that later drawing does not pick it up.
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Angle 0 points straight up. Dividing the direction by its larger component carries it from
    /// the circle to the surrounding square, and half the rectangle's size then stretches it to the
    /// border. At 45 degrees clockwise, (0.71, -0.71) becomes (1, -1), the top right corner.
    /// </summary>
    private static Vector2 Edge(UiBounds rect, float angle, bool clockwise)
    {
        var dir = new Vector2(MathF.Sin(angle) * (clockwise ? 1 : -1), -MathF.Cos(angle));
        // stretch the circle onto the rectangle's border
        var scale = 1f / Math.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
        return rect.Center + (dir * scale * rect.Size / 2);
    }

    private static void Vertex(UiBounds rect, Vector2 p)
    {
        // Texture coordinates are the point's share of the rectangle, so the centre samples 0.5,
        // 0.5 and the picture stays in place whatever the fill.
        Rlgl.TexCoord2f((p.X - rect.X) / rect.Width, (p.Y - rect.Y) / rect.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private bool BeginGrey(bool hasTexture)
    {
        if (!hasTexture)
        {
            return false;
        }

        if (!_greyTried)
        {
            _greyTried = true;
            // A null vertex shader makes Raylib use its default one, which supplies the inputs the
            // fragment shader reads.
            _grey = Raylib.LoadShaderFromMemory(null, GreyFragmentShader);
            _greyReady = Raylib.IsShaderValid(_grey);
        }

        if (_greyReady)
        {
            Raylib.BeginShaderMode(_grey);
        }

        return _greyReady;
    }

    private void DrawText(UiText text, in UiDrawItem item)
    {
        var field = FieldOf(text);
        // A number inside an input field takes the string path instead, because the caret needs
        // the characters before it.
        if (field == null && text.TryGetNumber(out var number))
        {
            DrawNumber(text, number, item);
            return;
        }

        var content = text.Text;
        // An empty text that belongs to a field carries on, so that its caret can still be drawn.
        if (string.IsNullOrEmpty(content) && field == null)
        {
            return;
        }

        var rect = item.ScreenRect;
        var (offset, _) = PressLook(text, item.PixelScale);
        rect = rect with { X = rect.X + offset.X, Y = rect.Y + offset.Y };
        var scale = item.PixelScale.Y;
        var layout = LayoutFor(text, content ?? string.Empty, rect, scale);
        var size = layout.Size;
        var font = _fonts.Get(size, text.Bold);
        var spacing = size / 24f;
        var lineHeight = size * 1.15f;
        var lines = layout.Lines;

        var anchor = text.Alignment.ToVector();
        var total = lines.Length * lineHeight;
        // An anchor Y of 1 is the top and 0 the bottom. With a box 100 high and 40 of text, 0.5
        // starts the text 30 below the box's top.
        var top = rect.Y + ((rect.Height - total) * (1f - anchor.Y));
        var color = text.DrawColor.ToRaylib();
        for (var i = 0; i < lines.Length; i++)
        {
            var y = top + (i * lineHeight);
            // A line is dropped once 80% of its height passes the bottom by more than a pixel; the
            // first line is always drawn. At size 20 the line height is 23, so in a top-aligned
            // box 40 high the second line reaches 23 + 18.4 = 41.4, over the limit of 41, and is
            // left out.
            if (text.VerticalOverflow == UiTextOverflow.Truncate && y + (lineHeight * 0.8f) > rect.YMax + 1 && i > 0)
            {
                break;
            }

            var x = rect.X + ((rect.Width - layout.LineWidths[i]) * anchor.X);
            // Whole-pixel positions keep glyphs from blurring between pixels. Half of the spare
            // line height goes above the text, which centres it in its line.
            Raylib.DrawTextEx(font, lines[i], new Vector2(MathF.Round(x), MathF.Round(y + ((lineHeight - size) / 2))), size, spacing, color);
        }

        if (field is { IsFocused: true, CaretVisible: true })
        {
            var caretLine = lines.Length > 0 ? lines[^1] : string.Empty;
            // The caret is placed on the last line, and the clamp keeps the slice below within
            // that line.
            var caretIndex = Math.Min(field.CaretPosition, caretLine.Length);
            var prefix = caretLine[..caretIndex];
            var w = lines.Length > 0 ? layout.LineWidths[^1] : 0;
            var x = rect.X + ((rect.Width - w) * anchor.X) + Raylib.MeasureTextEx(font, prefix, size, spacing).X + 1;
            var y = lines.Length > 0 ? top + ((lines.Length - 1) * lineHeight) : rect.Y + ((rect.Height - lineHeight) * (1f - anchor.Y));
            Raylib.DrawRectangleRec(new Rectangle(x, y + (lineHeight * 0.1f), Math.Max(1.5f, 2f * scale), lineHeight * 0.8f), color);
        }
    }

    // a number drawn from its digits, written as UTF-8 on the stack: a figure that changes every frame
    // makes no string; laid out as the one line its string would be
    private unsafe void DrawNumber(UiText text, long number, in UiDrawItem item)
    {
        // The longest value, long.MinValue, takes 20 characters, so 23 bytes always hold the
        // digits and one is left for the zero that ends the string for Raylib.
        var digits = stackalloc byte[24];
        var span = new Span<byte>(digits, 23);
        number.TryFormat(span, out var length, default, System.Globalization.CultureInfo.InvariantCulture);
        digits[length] = 0;
        var chars = (sbyte*)digits;

        var rect = item.ScreenRect;
        var (offset, _) = PressLook(text, item.PixelScale);
        rect = rect with { X = rect.X + offset.X, Y = rect.Y + offset.Y };
        var scale = item.PixelScale.Y;
        var layout = _layouts.GetOrCreateValue(text);
        var baseSize = text.FontSize * scale;
        // A layout just created has IsNumber false, so the first draw always measures. Later
        // frames with the same number and box skip straight to drawing.
        if (!layout.IsNumber || layout.Number != number || !layout.Fits(text, rect, baseSize))
        {
            var size = baseSize;
            if (text.BestFit)
            {
                var min = text.BestFitMinSize * scale;
                size = Math.Min(text.BestFitMaxSize * scale, size);
                // Shrinks by 6%, or by one pixel once that is more, until the number fits or the
                // size is no longer above the minimum: 40, 37.6, 35.3 and so on. The extra half
                // pixel forgives rounding in the measurements.
                while (size > min)
                {
                    var f = _fonts.Get(size, text.Bold);
                    if (size * 1.15f <= rect.Height + 0.5f && Raylib.MeasureTextEx(f, chars, size, size / 24f).X <= rect.Width + 0.5f)
                    {
                        break;
                    }

                    size -= Math.Max(1f, size * 0.06f);
                }
            }

            // The string layout is dropped, and IsNumber makes LayoutFor build a new one if the
            // text goes back to a string.
            layout.Text = string.Empty;
            layout.Lines = Array.Empty<string>();
            layout.IsNumber = true;
            layout.Number = number;
            layout.Keep(text, rect, baseSize, size);
            layout.NumberWidth = Raylib.MeasureTextEx(_fonts.Get(size, text.Bold), chars, size, size / 24f).X;
        }

        var fontSize = layout.Size;
        var font = _fonts.Get(fontSize, text.Bold);
        var lineHeight = fontSize * 1.15f;
        var anchor = text.Alignment.ToVector();
        var top = rect.Y + ((rect.Height - lineHeight) * (1f - anchor.Y));
        var x = rect.X + ((rect.Width - layout.NumberWidth) * anchor.X);
        Raylib.DrawTextEx(font, chars, new Vector2(MathF.Round(x), MathF.Round(top + ((lineHeight - fontSize) / 2))), fontSize, fontSize / 24f, text.DrawColor.ToRaylib());
    }

    private TextLayout LayoutFor(UiText text, string content, UiBounds rect, float scale)
    {
        var layout = _layouts.GetOrCreateValue(text);
        var baseSize = text.FontSize * scale;
        // The check on Lines rejects a layout that has never been filled, whose empty Text would
        // otherwise match empty content.
        if (!layout.IsNumber && layout.Text == content && layout.Fits(text, rect, baseSize) && layout.Lines.Length > 0)
        {
            return layout;
        }

        var size = baseSize;
        var font = _fonts.Get(size, text.Bold);
        var spacing = size / 24f;
        // An infinite width tells Layout to break at newlines only. This first pass is the final
        // one unless best fit shrinks the text below.
        Layout(font, content, size, spacing, text.Wrap ? rect.Width : float.PositiveInfinity);
        if (text.BestFit)
        {
            var min = text.BestFitMinSize * scale;
            size = Math.Min(text.BestFitMaxSize * scale, size);
            while (size > min)
            {
                font = _fonts.Get(size, text.Bold);
                spacing = size / 24f;
                Layout(font, content, size, spacing, text.Wrap ? rect.Width : float.PositiveInfinity);
                // Wrapping depends on the size, so each try breaks the lines anew before their
                // count and widest line are checked against the box.
                if (_lines.Count * size * 1.15f <= rect.Height + 0.5f && MaxWidth(font, size, spacing) <= rect.Width + 0.5f)
                {
                    break;
                }

                size -= Math.Max(1f, size * 0.06f);
            }

            // The size may have dropped after the last font was fetched, and the widths below must
            // be measured with the font that will draw them.
            font = _fonts.Get(size, text.Bold);
            spacing = size / 24f;
        }

        layout.IsNumber = false;
        layout.Text = content;
        layout.Keep(text, rect, baseSize, size);
        layout.Lines = _lines.ToArray();
        layout.LineWidths = new float[layout.Lines.Length];
        for (var i = 0; i < layout.Lines.Length; i++)
        {
            layout.LineWidths[i] = Raylib.MeasureTextEx(font, layout.Lines[i], size, spacing).X;
        }

        return layout;
    }

    private static UiInputField? FieldOf(UiText text)
    {
        for (var o = text.Owner.Parent; o != null; o = o.Parent)
        {
            var field = o.GetComponent<UiInputField>();
            if (field != null)
            {
                // Only the field's own text component counts as its text; another text under the
                // same field, such as a hint, gets null and so no caret.
                return field.TextComponent == text ? field : null;
            }
        }

        return null;
    }

    /// <summary>
    /// Measures what the latest Layout call left in _lines, so it must follow that call with the
    /// same font and size.
    /// </summary>
    private float MaxWidth(Font font, float size, float spacing)
    {
        var max = 0f;
        foreach (var l in _lines)
        {
            max = Math.Max(max, Raylib.MeasureTextEx(font, l, size, spacing).X);
        }

        return max;
    }

    /// <summary>Breaks text into lines at newlines and, when wrapping, at spaces.</summary>
    private void Layout(Font font, string content, float size, float spacing, float maxWidth)
    {
        _lines.Clear();
        foreach (var paragraph in content.Split('\n'))
        {
            if (float.IsPositiveInfinity(maxWidth))
            {
                _lines.Add(paragraph);
                continue;
            }

            _line.Clear();
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = _line.Length == 0 ? word : _line + " " + word;
                // A word too wide for the box still gets a line of its own, since the break needs
                // something already on the line. If only "one two" fits, "one two three" becomes
                // "one two" and "three".
                if (_line.Length > 0 && Raylib.MeasureTextEx(font, candidate, size, spacing).X > maxWidth)
                {
                    _lines.Add(_line.ToString());
                    _line.Clear().Append(word);
                }
                else
                {
                    _line.Clear().Append(candidate);
                }
            }

            // Added even when empty, so a blank line in the text keeps its height.
            _lines.Add(_line.ToString());
        }
    }

    public void Dispose()
    {
        // Only the shader belongs to this object; the texture cache and fonts were handed in and
        // are left alone.
        if (_greyReady)
        {
            Raylib.UnloadShader(_grey);
        }
    }
}
