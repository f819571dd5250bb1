using System.Numerics;
using Raylib_cs;

namespace Orla.Raylib.Rendering;

/// <summary>
/// The look of a blurred image: the world drawn a second time into a small picture, then
/// stretched over the image's rectangle through a blur shader whose radius comes from the image's
/// material. Drawing the world small and stretching it does most of the blurring for little cost;
/// it happens only in frames that show a blurred image. Where the world's picture is a plain (not multisampled)
/// framebuffer, it is shrunk by a copy instead of drawn again. Main thread only.
/// </summary>
internal sealed class BlurBackdrop : IDisposable
{
    /// <summary>The small picture is the window divided by this.</summary>
    public const int Downscale = 4;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 texelSize;
        uniform float radius;
        out vec4 finalColor;

        void main()
        {
            vec4 sum = vec4(0.0);
            float weight = 0.0;
            for (int x = -3; x <= 3; x++)
            {
                for (int y = -3; y <= 3; y++)
                {
                    vec2 o = vec2(float(x), float(y));
                    float w = exp(-dot(o, o) / 8.0);
                    sum += texture(texture0, fragTexCoord + o * texelSize * radius * 0.35) * w;
                    weight += w;
                }
            }
            vec4 blurred = sum / weight;
            // The image's colour tints the blur; its opacity says how strongly.
            finalColor = vec4(mix(blurred.rgb, fragColor.rgb * colDiffuse.rgb, fragColor.a * 0.35), 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _texelLocation;
    private readonly int _radiusLocation;
    private RenderTexture2D _target;
    private bool _hasTarget;
    private RenderTexture2D _blurred;
    private bool _hasBlurred;
    private bool _blurredThisFrame;
    private float _blurredRadius;
    private RColor _blurredTint;

    public BlurBackdrop()
    {
        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(null, Fragment);
        _texelLocation = Raylib_cs.Raylib.GetShaderLocation(_shader, "texelSize");
        _radiusLocation = Raylib_cs.Raylib.GetShaderLocation(_shader, "radius");
    }

    /// <summary>True once <see cref="Capture"/> has drawn the world this frame.</summary>
    public bool Captured { get; private set; }

    /// <summary>Forgets the last frame's picture.</summary>
    public void NewFrame()
    {
        Captured = false;
        _blurredThisFrame = false;
    }

    /// <summary>
    /// Draws the world into the small picture with <paramref name="drawWorld"/>, which must
    /// draw as it does to the window. Call outside any other drawing mode.
    /// </summary>
    public void Capture(int screenWidth, int screenHeight, RColor clear, Action drawWorld)
    {
        EnsureTarget(screenWidth, screenHeight);
        Raylib_cs.Raylib.BeginTextureMode(_target);
        Raylib_cs.Raylib.ClearBackground(clear);
        drawWorld();
        Raylib_cs.Raylib.EndTextureMode();
        Captured = true;
        _blurredThisFrame = false;
    }

    /// <summary>
    /// Shrinks the world already drawn into framebuffer <paramref name="source"/> (0: the window's; it must not be
    /// multisampled) of <paramref name="sourceWidth"/> × <paramref name="sourceHeight"/> into the small picture: a copy
    /// instead of drawing the world a second time. False when the driver cannot copy (then use <see cref="Capture"/>).
    /// Call before anything else is drawn over the world.
    /// </summary>
    public bool CaptureFrom(uint source, int sourceWidth, int sourceHeight, int screenWidth, int screenHeight)
    {
        EnsureTarget(screenWidth, screenHeight);
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, source);
        Rlgl.BindFramebuffer(DrawFramebuffer, _target.Id);
        var copied = Orla.Raylib.Platform.GlDriver.BlitColor(sourceWidth, sourceHeight, _target.Texture.Width, _target.Texture.Height);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        Captured = copied;
        _blurredThisFrame = false;
        return copied;
    }

    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Framebuffer = 0x8D40;

    private void EnsureTarget(int screenWidth, int screenHeight)
    {
        var width = Math.Max(screenWidth / Downscale, 1);
        var height = Math.Max(screenHeight / Downscale, 1);
        if (!_hasTarget || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_hasTarget)
            {
                Raylib_cs.Raylib.UnloadRenderTexture(_target);
            }

            _target = Raylib_cs.Raylib.LoadRenderTexture(width, height);
            Raylib_cs.Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            // The blur reaches past the picture's edges: repeating it there would smear the bottom of the world
            // (the road) into the top rows of a full-screen blur and the sky into its bottom rows.
            Raylib_cs.Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
            _hasTarget = true;
        }
    }

    /// <summary>Draws the blurred world over <paramref name="screenRect"/>, tinted by <paramref name="tint"/>.</summary>
    public void Draw(Rectangle screenRect, int screenWidth, int screenHeight, float radius, RColor tint)
    {
        if (!Captured)
        {
            Raylib_cs.Raylib.DrawRectangleRec(screenRect, tint);
            return;
        }

        // The blur runs over the small picture once per frame and look (49 taps per pixel of the small picture, not of
        // the window's rectangle), and the blurred picture is stretched over the rectangle.
        radius = MathF.Max(radius, 0f);
        if (!_blurredThisFrame || _blurredRadius != radius || !_blurredTint.Equals(tint))
        {
            Blur(radius, tint);
        }

        var texture = _blurred.Texture;
        // The picture of a render target is stored bottom row first: read it with a negative height.
        var sx = texture.Width / (float)Math.Max(screenWidth, 1);
        var sy = texture.Height / (float)Math.Max(screenHeight, 1);
        var source = new Rectangle(screenRect.X * sx, texture.Height - (screenRect.Y + screenRect.Height) * sy, screenRect.Width * sx, -screenRect.Height * sy);
        Raylib_cs.Raylib.DrawTexturePro(texture, source, screenRect, Vector2.Zero, 0f, new RColor(255, 255, 255, 255));
    }

    /// <summary>Makes the small pictures for a window of that size and draws the blur once, so that its program is compiled.</summary>
    public void Warm(int screenWidth, int screenHeight)
    {
        EnsureTarget(screenWidth, screenHeight);
        Blur(1f, new RColor(255, 255, 255, 255));
        _blurredThisFrame = false;
    }

    private void Blur(float radius, RColor tint)
    {
        var texture = _target.Texture;
        if (!_hasBlurred || _blurred.Texture.Width != texture.Width || _blurred.Texture.Height != texture.Height)
        {
            if (_hasBlurred)
            {
                Raylib_cs.Raylib.UnloadRenderTexture(_blurred);
            }

            _blurred = Raylib_cs.Raylib.LoadRenderTexture(texture.Width, texture.Height);
            Raylib_cs.Raylib.SetTextureFilter(_blurred.Texture, TextureFilter.Bilinear);
            // Stretched over the window, its outer half-texels would otherwise blend with the opposite edge.
            Raylib_cs.Raylib.SetTextureWrap(_blurred.Texture, TextureWrap.Clamp);
            _hasBlurred = true;
        }

        Raylib_cs.Raylib.BeginTextureMode(_blurred);
        Rlgl.DisableColorBlend();
        Raylib_cs.Raylib.BeginShaderMode(_shader);
        Raylib_cs.Raylib.SetShaderValue(_shader, _texelLocation, new Vector2(1f / texture.Width, 1f / texture.Height), ShaderUniformDataType.Vec2);
        Raylib_cs.Raylib.SetShaderValue(_shader, _radiusLocation, radius, ShaderUniformDataType.Float);
        // Read flipped (stored bottom row first) and written the same way up as the small picture itself; the flip stays
        // inside the picture (texture rows 1 to 0), since its edges clamp rather than repeat.
        Raylib_cs.Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height),
            new Rectangle(0, 0, texture.Width, texture.Height), Vector2.Zero, 0f, tint);
        Raylib_cs.Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Raylib_cs.Raylib.EndTextureMode();
        _blurredThisFrame = true;
        _blurredRadius = radius;
        _blurredTint = tint;
    }

    public void Dispose()
    {
        if (_hasTarget)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(_target);
            _hasTarget = false;
        }

        if (_hasBlurred)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(_blurred);
            _hasBlurred = false;
        }

        Raylib_cs.Raylib.UnloadShader(_shader);
    }
}
