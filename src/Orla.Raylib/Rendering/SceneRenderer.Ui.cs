/*
 * Draws the canvas UI over a world picture that is already in the frame. DrawUi collects the
 * layout rectangles in draw order, captures the world for blurred images before any UI covers it,
 * then draws each rectangle's active controls and finally the focus marks. The controls turn their
 * layout into screen pixels, mostly through ScreenRect, and take their colours from TintFor or
 * Theme. Plain shapes are drawn with the atlas as raylib's shapes texture, which DrawUi sets first
 * and puts back at its end, so the helpers rely on being called from within it.
 */
using System.Numerics;
using Orla.Raylib.Resources;
using Orla.Rendering;
using Orla.UI;
using Orla.Raylib.Platform;
using Raylib_cs;
using Camera = Orla.Rendering.Camera;
using Material = Orla.Rendering.Material;

namespace Orla.Raylib.Rendering;

public sealed partial class SceneRenderer
{
    /// <summary>
    /// Filled at the start of DrawUi and read again by NeedsBlur, which therefore must run after
    /// the collection. The list is kept between frames to reuse its storage.
    /// </summary>
    private readonly List<LayoutRect> _uiRects = [];
    /// <summary>
    /// Gathered while the rectangles are drawn, drawn afterwards, and emptied before DrawUi ends so
    /// that no input carries over to the next frame.
    /// </summary>
    private readonly List<TextInput> _focusedInputs = [];

    /// <summary>Look of control parts the UI state leaves to the backend.</summary>
    public UiTheme Theme { get; } = new();

    private void DrawUi()
    {
        Canvas.CollectDrawOrder(_uiRects);
        if (_uiRects.Count == 0)
        {
            return;
        }

        var width = Display.Width;
        var height = Display.Height;
        // This has to come before the first UI draw, because the copy takes whatever the
        // framebuffer holds. Without a main camera nothing is captured here, and BlurBackdrop.Draw
        // then fills a plain tinted rectangle unless a capture was already made this frame.
        if (NeedsBlur() && Camera.Main is { } main)
        {
            // The world is in the frame already: shrunk by a copy it costs a fraction of drawing it again. A
            // multisampled window cannot be copied to another size, but the smaller world picture can.
            var copied = _scaledThisFrame
                ? _blur.CaptureFrom(_worldTarget.Id, _worldTarget.Texture.Width, _worldTarget.Texture.Height, width, height)
                : !Orla.Rendering.RenderQuality.Multisampled && RaylibWindow.IsOpen
                    && _blur.CaptureFrom(0, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight(), width, height);
            // Reached when copying was ruled out or the driver refused it. Capture runs the
            // callback before it returns, so _blurCamera needs to be set only around this call.
            if (!copied)
            {
                _blurCamera = main;
                _blur.Capture(width, height, ClearColor, _drawMainWorld);
                _blurCamera = null;
            }
        }

        // Rectangles and circles now sample a white spot of the atlas that also holds the glyphs,
        // so shapes and text can share a batch instead of switching textures between them.
        Raylib_cs.Raylib.SetShapesTexture(_atlas.Texture, _atlas.WhiteSource);
        // Within one object the order is image, slider, joystick, label, so a label lies over the
        // image of its own object.
        foreach (var rect in _uiRects)
        {
            var obj = rect.SceneObject;
            if (obj.GetComponent<UiImage>() is { IsActiveAndEnabled: true } image)
            {
                DrawImage(image, rect);
            }

            if (obj.GetComponent<Slider>() is { IsActiveAndEnabled: true } slider)
            {
                DrawSlider(slider, rect);
            }

            if (obj.GetComponent<Joystick>() is { IsActiveAndEnabled: true } joystick)
            {
                DrawJoystick(joystick, rect);
            }

            if (obj.GetComponent<TextLabel>() is { IsActiveAndEnabled: true } label)
            {
                DrawLabel(label, rect);
            }

            if (obj.GetComponent<TextInput>() is { IsActiveAndEnabled: true, IsFocused: true } input)
            {
                _focusedInputs.Add(input);
            }
        }

        // The caret goes over the input's own text, which is drawn after the input.
        foreach (var input in _focusedInputs)
        {
            DrawFocus(input);
        }

        _focusedInputs.Clear();
        // Sends out the batched UI, then restores raylib's default white 1 × 1 texture so that
        // shapes drawn later do not sample the atlas.
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            new Rectangle(0, 0, 1, 1));
    }

    /// <summary>
    /// Uses the same IsBlur test and opacity limit as DrawImage, but on the colour before any
    /// selectable tint. Keep the two in step: a blurred image missed here would be drawn without a
    /// captured world.
    /// </summary>
    private bool NeedsBlur()
    {
        foreach (var rect in _uiRects)
        {
            if (rect.SceneObject.GetComponent<UiImage>() is { IsActiveAndEnabled: true, Material: { } m } image &&
                IsBlur(m) && image.DrawColor.A > 0.001f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A positive _Radius is enough, whatever the material's shader is.
    /// </summary>
    private static bool IsBlur(Material m) => m.Shader == Material.BlurShader || m.GetFloat("_Radius") > 0f;

    /// <summary>
    /// The selectable's tint applies only to the graphic it names as its own, so another graphic on
    /// the same object keeps its plain colour.
    /// </summary>
    private static Color TintFor(UiGraphic graphic)
    {
        var color = graphic.DrawColor;
        if (graphic.SceneObject.GetComponent<UiSelectable>() is { } selectable && selectable.Graphic == graphic)
        {
            color = NativeColor.Multiply(color, selectable.CurrentTint);
        }

        return color;
    }

    // Screen rectangle of a layout rectangle and its screen pixels per UI pixel.
    private static Rectangle ScreenRect(LayoutRect rect, out float scale)
    {
        // Maps two opposite corners and sorts them, so the size stays positive if an axis is
        // flipped. A width of 200 UI pixels landing on x 100 to 400 gives scale 1.5; a zero width
        // gives 1 instead of dividing by zero.
        var local = rect.Rect;
        var min = rect.LocalToScreen(local.Min);
        var max = rect.LocalToScreen(local.Max);
        scale = local.Width > 0 ? MathF.Abs(max.X - min.X) / local.Width : 1f;
        return new Rectangle(MathF.Min(min.X, max.X), MathF.Min(min.Y, max.Y), MathF.Abs(max.X - min.X), MathF.Abs(max.Y - min.Y));
    }

    private void DrawImage(UiImage image, LayoutRect rect)
    {
        var color = TintFor(image);
        if (color.A <= 0.001f)
        {
            return;
        }

        var bounds = ScreenRect(rect, out var scale);
        if (bounds.Width <= 0 || bounds.Height <= 0)
        {
            return;
        }

        if (image.Material is { } material && IsBlur(material))
        {
            // The blur shader writes opaque pixels, so the colour's opacity sets only the strength
            // of the tint: full opacity mixes in 35 % of it. This branch precedes the turn and
            // corner handling, so a blurred image fills its level, square-cornered bounds.
            _blur.Draw(bounds, Display.Width, Display.Height, material.GetFloat("_Radius", 5f), NativeColor.From(color));
            Raylib_cs.Raylib.SetShapesTexture(_atlas.Texture, _atlas.WhiteSource);
            return;
        }

        if (IsTurned(rect, out var corner, out var across, out var down))
        {
            DrawTurnedImage(image, corner, across, down, NativeColor.From(color));
            return;
        }

        if (image.Texture is RaylibTexture { } texture && texture.Gpu is { Id: not 0 } gpu)
        {
            var dest = bounds;
            if (image.PreserveAspect && gpu.Height > 0 && bounds.Height > 0)
            {
                // Fits the whole texture inside the bounds and centres it. A 200 × 100 texture in
                // 300 × 300 has aspect 2 and fit min(150, 300) = 150, so it is drawn 300 × 150,
                // moved down by 75.
                var aspect = (float)gpu.Width / gpu.Height;
                var fit = MathF.Min(bounds.Width / aspect, bounds.Height);
                dest = new Rectangle(bounds.X + (bounds.Width - fit * aspect) / 2, bounds.Y + (bounds.Height - fit) / 2, fit * aspect, fit);
            }

            Raylib_cs.Raylib.DrawTexturePro(gpu, new Rectangle(0, 0, gpu.Width, gpu.Height), dest, Vector2.Zero, 0f, NativeColor.From(color));
            return;
        }

        // A negative radius means the material gave none: the theme's radius applies, except that
        // an image at least 95 % as wide as the display gets square corners. An explicit 0 is kept
        // as square.
        var radius = image.Material?.GetFloat("_CornerRadius", -1f) ?? -1f;
        if (radius < 0)
        {
            radius = bounds.Width >= Display.Width * 0.95f ? 0f : Theme.CornerRadius;
        }

        FillRounded(bounds, radius * scale, NativeColor.From(color));
    }

    // True when the rectangle is turned on screen; then its top-left corner and its top and left edges.
    private static bool IsTurned(LayoutRect rect, out Vector2 corner, out Vector2 across, out Vector2 down)
    {
        // Corners 0, 1 and 3 give the top edge and the left edge. On a level rectangle the first
        // has no y part and the second no x part; 0.01 pixel of rounding is tolerated.
        Span<Vector2> c = stackalloc Vector2[4];
        rect.GetScreenCorners(c);
        corner = c[0];
        across = c[1] - c[0];
        down = c[3] - c[0];
        return MathF.Abs(across.Y) > 0.01f || MathF.Abs(down.X) > 0.01f;
    }

    // A turned image is drawn as a turned quad (square corners): its rounded look is for level panels.
    private static void DrawTurnedImage(UiImage image, Vector2 corner, Vector2 across, Vector2 down, RColor color)
    {
        // The edges are already in screen pixels, so their lengths are the drawn size and need no
        // scale. The early return for an empty edge also protects the divisions below.
        var width = across.Length();
        var height = down.Length();
        if (width <= 0f || height <= 0f)
        {
            return;
        }

        var degrees = MathF.Atan2(across.Y, across.X) * 180f / MathF.PI;
        if (image.Texture is RaylibTexture { } texture && texture.Gpu is { Id: not 0 } gpu)
        {
            var x = 0f;
            var y = 0f;
            var w = width;
            var h = height;
            if (image.PreserveAspect && gpu.Height > 0)
            {
                var aspect = (float)gpu.Width / gpu.Height;
                h = MathF.Min(width / aspect, height);
                w = h * aspect;
                x = (width - w) / 2;
                y = (height - h) / 2;
            }

            // Centring offsets must follow the turned edges, since raylib turns the quad about its
            // own top-left corner here (origin zero).
            var at = corner + across / width * x + down / height * y;
            Raylib_cs.Raylib.DrawTexturePro(gpu, new Rectangle(0, 0, gpu.Width, gpu.Height), new Rectangle(at.X, at.Y, w, h),
                Vector2.Zero, degrees, color);
            return;
        }

        Raylib_cs.Raylib.DrawRectanglePro(new Rectangle(corner.X, corner.Y, width, height), Vector2.Zero, degrees, color);
    }

    private static void FillRounded(Rectangle bounds, float radius, RColor color)
    {
        var shortest = MathF.Min(bounds.Width, bounds.Height);
        if (radius <= 0.5f || shortest <= 1f)
        {
            Raylib_cs.Raylib.DrawRectangleRec(bounds, color);
            return;
        }

        // Raylib wants roundness as a share of half the shorter side: radius 12 on a 60 pixel side
        // gives 0.4. The cap at 1 yields a fully round end.
        Raylib_cs.Raylib.DrawRectangleRounded(bounds, MathF.Min(1f, 2f * radius / shortest), 6, color);
    }

    private void DrawLabel(TextLabel label, LayoutRect rect)
    {
        if (label.Text.Length == 0)
        {
            return;
        }

        var color = TintFor(label);
        if (color.A <= 0.001f)
        {
            return;
        }

        var layout = label.Layout();
        // Characters the atlas lacks are requested before the text is drawn.
        if (_atlas.HasUnknown(layout.Plain))
        {
            _atlas.Require(layout.Plain);
        }

        var local = rect.Rect;
        var topLeft = rect.LocalToScreen(local.Min);
        var scale = local.Width > 0 ? (rect.LocalToScreen(local.Max).X - topLeft.X) / local.Width : 1f;
        var factors = TextLayout.AlignmentFactors(label.Alignment);
        // With factor 0.5, a 40 high text block in a 100 high rectangle starts at 30. The origin
        // is in screen pixels while font size and width stay in UI pixels, because DrawFormatted
        // applies the scale itself.
        var blockTop = (local.Height - layout.Height) * factors.Y;
        var origin = new Vector3(topLeft.X, topLeft.Y + blockTop * scale, 0f);
        DrawFormatted(layout, color, label.Bold, label.VisibleCharacters, label.FontSize, local.Width, factors.X,
            new TextTarget(origin, Vector3.UnitX, Vector3.UnitY, scale, OnScreen: true));
    }

    private void DrawSlider(Slider slider, LayoutRect rect)
    {
        var bounds = ScreenRect(rect, out _);
        var alpha = OpacityGroup.EffectiveAlpha(slider.Transform) * (slider.IsInteractable ? 1f : 0.5f);
        var trackHeight = MathF.Max(4f, bounds.Height * 0.28f);
        var track = new Rectangle(bounds.X, bounds.Y + (bounds.Height - trackHeight) / 2, bounds.Width, trackHeight);
        FillRounded(track, trackHeight / 2, NativeColor.From(Theme.Track, alpha));
        var fill = track with { Width = track.Width * slider.NormalizedValue };
        FillRounded(fill, trackHeight / 2, NativeColor.From(Theme.Accent, alpha));
        // The knob is centred on the end of the fill, so it overhangs the track at both extremes.
        // A 200 wide track at x 100 with value 0.25 puts it at 150.
        var handle = new Vector2(track.X + fill.Width, bounds.Y + bounds.Height / 2);
        // This is a radius, and pressed wins over hovered: a 40 pixel high slider gets 20, 18.8 or
        // 16.8.
        var knob = bounds.Height * (slider.IsPressed ? 0.5f : slider.IsHovered ? 0.47f : 0.42f);
        Raylib_cs.Raylib.DrawCircleV(handle, knob + 1.5f, NativeColor.From(new Color(0, 0, 0, 0.25f), alpha));
        Raylib_cs.Raylib.DrawCircleV(handle, knob, NativeColor.From(NativeColor.Multiply(Theme.Handle, slider.CurrentTint), alpha));
    }

    private void DrawJoystick(Joystick joystick, LayoutRect rect)
    {
        var bounds = ScreenRect(rect, out var scale);
        var alpha = OpacityGroup.EffectiveAlpha(joystick.Transform);
        var center = new Vector2(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2);
        var radius = MathF.Min(bounds.Width, bounds.Height) / 2;
        Raylib_cs.Raylib.DrawCircleV(center, radius, NativeColor.From(Theme.Track, alpha));
        // The ring grows inward from the edge, so the joystick never exceeds its radius.
        Raylib_cs.Raylib.DrawRing(center, radius - MathF.Max(2f, radius * 0.06f), radius, 0, 360, 48, NativeColor.From(new Color(1, 1, 1, 0.55f), alpha));
        var knob = center + joystick.HandleOffset * scale;
        var knobRadius = radius * 0.42f;
        var glow = joystick.IsDragging ? Theme.Accent.WithAlpha(0.55f) : new Color(1, 1, 1, 0.25f);
        var dot = _atlas.DotSource;
        // The glow reaches 1.6 knob radii and is drawn before the knob, which covers its middle.
        Raylib_cs.Raylib.DrawTexturePro(_atlas.Texture, dot,
            new Rectangle(knob.X - knobRadius * 1.6f, knob.Y - knobRadius * 1.6f, knobRadius * 3.2f, knobRadius * 3.2f), Vector2.Zero, 0f,
            NativeColor.From(glow, alpha));
        Raylib_cs.Raylib.DrawCircleV(knob, knobRadius, NativeColor.From(Theme.Handle, alpha * 0.92f));
    }

    private void DrawFocus(TextInput input)
    {
        // The input was collected from a LayoutRect's own object, so the component is expected to
        // exist.
        var bounds = ScreenRect(input.SceneObject.GetComponent<LayoutRect>()!, out var scale);
        var alpha = OpacityGroup.EffectiveAlpha(input.Transform);
        var radius = Theme.CornerRadius * scale;
        var shortest = MathF.Max(1f, MathF.Min(bounds.Width, bounds.Height));
        Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(bounds, MathF.Min(1f, 2f * radius / shortest), 6, MathF.Max(2f, 2f * scale),
            NativeColor.From(Theme.Accent, alpha));
        // The outline stays while the input has focus; only the caret depends on CaretVisible.
        if (!input.CaretVisible || input.TextDisplay is not { } display)
        {
            return;
        }

        var layout = display.Layout();
        var displayRect = display.Rect;
        var local = displayRect.Rect;
        var topLeft = displayRect.LocalToScreen(local.Min);
        var labelScale = local.Width > 0 ? (displayRect.LocalToScreen(local.Max).X - topLeft.X) / local.Width : 1f;
        var factors = TextLayout.AlignmentFactors(display.Alignment);
        // Clamped because a caret position beyond the laid-out text would make AsSpan throw.
        var shown = layout.Plain.AsSpan(0, Math.Min(input.CaretPosition, layout.Plain.Length));
        var lineWidth = layout.Lines.Count > 0 ? layout.Lines[0].Width : 0f;
        var lineHeight = Measurer.LineHeight(display.FontSize);
        // Start of the first line plus the width of the text before the caret: a line of 80
        // centred in 200 starts at 60, and 30 of text before the caret gives 90.
        var x = (local.Width - lineWidth) * factors.X + Measurer.MeasureWidth(shown, display.FontSize, display.Bold);
        // At least one line height is used, so the caret keeps its place when the layout is
        // shorter, as with no text.
        var y = (local.Height - MathF.Max(layout.Height, lineHeight)) * factors.Y;
        Raylib_cs.Raylib.DrawRectangleRec(
            new Rectangle(topLeft.X + x * labelScale, topLeft.Y + (y + lineHeight * 0.12f) * labelScale, MathF.Max(2f, 2f * labelScale), lineHeight * 0.76f * labelScale),
            NativeColor.From(Theme.Accent, alpha));
    }
}
