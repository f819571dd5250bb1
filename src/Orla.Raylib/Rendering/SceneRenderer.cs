using System.Numerics;
using Orla.Raylib.Platform;
using Orla.Raylib.Text;
using Orla.Rendering;
using Orla.UI;

namespace Orla.Raylib.Rendering;

/// <summary>
/// Draws the engine's scene into the window after each frame: for every active camera (by depth)
/// the bent, lit 3D world, then sprites, particles, trails and world labels; then every canvas
/// (by sort order) with its images, texts and controls. Meshes are culled against the bent view,
/// grouped by shape and look and drawn instanced; flat shapes and text share the glyph atlas's
/// texture so that they batch. Nothing is allocated per frame once the scratch lists have grown.
/// Main thread only.
/// </summary>
public sealed partial class SceneRenderer : IDisposable
{
    private readonly GlyphAtlas _atlas;
    private readonly TextPainter _text;
    private readonly WorldPass _world = new();
    private readonly BlurBackdrop _blur = new();
    private readonly List<Camera> _cameras = [];
    private readonly Action _drawMainWorld;
    private Camera? _blurCamera;
    private float _worldScale = 1f;
    private readonly List<SceneObject> _warmRoots = [];
    private readonly Queue<Orla.Raylib.Resources.RaylibTexture> _uploadQueue = new();
    private Raylib_cs.RenderTexture2D _worldTarget;
    private bool _hasWorldTarget;
    private bool _scaledThisFrame;

    internal SceneRenderer(GlyphAtlas atlas)
    {
        _atlas = atlas;
        _text = new TextPainter(atlas);
        Measurer = new AtlasTextMeasurer(atlas);
        TextMeasure.Current = Measurer;
        _drawMainWorld = () => { if (_blurCamera != null) DrawWorld(_blurCamera); };
    }

    /// <summary>The measurer installed for layout, backed by the same glyphs that are drawn.</summary>
    public AtlasTextMeasurer Measurer { get; }

    /// <summary>Colour the frame starts from: the first camera's background (dark grey without a camera).</summary>
    public RColor ClearColor { get; private set; } = new(30, 30, 36, 255);

    /// <summary>Distance from the camera where fog starts, in world units.</summary>
    public float FogStart { get; set; } = 70f;

    /// <summary>Distance from the camera where fog hides everything, in world units.</summary>
    public float FogEnd { get; set; } = 160f;

    /// <summary>Meshes drawn in the last frame.</summary>
    public int MeshesDrawn { get; private set; }

    /// <summary>Meshes left out in the last frame because they were out of view.</summary>
    public int MeshesCulled { get; private set; }

    /// <summary>Mesh draw calls of the last frame (one per group of alike meshes).</summary>
    public int MeshDrawCalls { get; private set; }

    /// <summary>
    /// Brings the engine's view of the window up to date (size) and picks the clear colour. Call
    /// before <see cref="Draw"/>, outside drawing.
    /// </summary>
    public void Prepare()
    {
        if (RaylibWindow.IsOpen)
        {
            Display.SetSize(RaylibWindow.Width, RaylibWindow.Height);
        }

        _cameras.Clear();
        var cameraList = Camera.Active;
        for (var cameraIndex = 0; cameraIndex < cameraList.Count; cameraIndex++)
        {
            var camera = cameraList[cameraIndex];
            _cameras.Add(camera);
        }

        _cameras.Sort(CameraDepthOrder.Instance);
        if (RenderWarmup.Take(_warmRoots))
        {
            UploadPictures();
        }

        UploadSome();
        ClearColor = _cameras.Count > 0 ? NativeColor.From(_cameras[0].BackgroundColor.WithAlpha(1f)) : new RColor(30, 30, 36, 255);
    }

    /// <summary>Draws the world of every camera and then the UI, between the frame's begin and end.</summary>
    public void Draw()
    {
        MeshesDrawn = 0;
        MeshesCulled = 0;
        MeshDrawCalls = 0;
        _blur.NewFrame();
        _world.NewFrame();
        // The world drawn smaller and stretched (RenderQuality.WorldScale below 1) cuts the work per pixel by the square
        // of the scale; the UI is drawn after it at the window's full resolution.
        _worldScale = RenderQuality.WorldScale;
        var scaled = _worldScale < 0.999f && _cameras.Count > 0 && BeginScaledWorld();
        _scaledThisFrame = scaled;
        for (var i = 0; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            if (i > 0 && camera.ClearsScreen)
            {
                Raylib_cs.Raylib.ClearBackground(NativeColor.From(camera.BackgroundColor.WithAlpha(1f)));
            }

            DrawWorld(camera);
        }

        if (scaled)
        {
            EndScaledWorld();
        }

        DrawUi();
    }

    // The pictures under the roots asked for go to the GPU a few milliseconds' worth a frame, before they are first
    // drawn: all at once they took 150 ms of one frame under a software renderer (each picture's mipmaps are made on
    // the processor there). What a frame draws before its turn is uploaded by the drawing itself, as before.
    private void UploadPictures()
    {
        foreach (var root in _warmRoots)
        {
            if (!SceneObject.IsAlive(root))
            {
                continue;
            }

            foreach (var image in root.GetComponentsInChildren<UiImage>(includeInactive: true))
            {
                Queue(image.Texture);
                Queue(image.Material?.Texture);
            }

            foreach (var sprite in root.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            {
                Queue(sprite.Texture);
            }

            foreach (var mesh in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                Queue(mesh.Material?.Texture);
            }
        }

        _warmRoots.Clear();

        void Queue(Texture? texture)
        {
            if (texture is Orla.Raylib.Resources.RaylibTexture { IsUploaded: false } picture && !_uploadQueue.Contains(picture))
            {
                _uploadQueue.Enqueue(picture);
            }
        }
    }

    private void UploadSome()
    {
        if (_uploadQueue.Count == 0)
        {
            return;
        }

        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (_uploadQueue.Count > 0 && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < UploadBudgetMilliseconds)
        {
            _ = _uploadQueue.Dequeue().Gpu;
        }
    }

    /// <summary>Milliseconds a frame may spend on uploading pictures asked for ahead of their first drawing.</summary>
    public const double UploadBudgetMilliseconds = 4.0;

    /// <summary>
    /// Draws one frame of nothing visible with every program and state the scene's frames use (lit meshes, batched
    /// shapes, the UI, the blur), before the first real frame: a software rasteriser compiles each of them at its first
    /// draw, which made the first frame, and the first frame of a popup with a blurred backdrop, last a tenth of a
    /// second. The frame is presented in the clear colour. Call once the window is open, outside drawing.
    /// </summary>
    public void Warm()
    {
        if (!RaylibWindow.IsOpen)
        {
            return;
        }

        RaylibWindow.BeginFrame(ClearColor);
        var view = new CameraView(Vector3.Zero, Quaternion.Identity, 60f, 0.3f, 1000f);
        _world.NewFrame();
        _world.Begin(view, Display.Aspect, BendSettings.None, Vector3.One, FogStart, FogEnd);
        // Behind the camera: clipped away, but drawn through every stage of the pipeline's set-up.
        var behind = Matrix4x4.CreateTranslation(0f, 0f, -50f);
        Span<Matrix4x4> one = [_world.ToNative(PrimitiveShape.Box, behind)];
        _world.DrawInstanced(PrimitiveShape.Box, one, new RColor(255, 255, 255, 255), default, Vector3.Zero);
        _world.DrawInstanced(PrimitiveShape.Box, one, new RColor(255, 255, 255, 128), default, Vector3.Zero, unlit: true);
        _world.BeginBatch();
        Raylib_cs.Raylib.DrawTriangle3D(new Vector3(0f, 0f, -50f), new Vector3(1f, 0f, -50f), new Vector3(0f, 1f, -50f), new RColor(255, 255, 255, 255));
        _world.End();
        Raylib_cs.Raylib.DrawRectangle(-8, -8, 4, 4, new RColor(255, 255, 255, 255));
        _blur.Warm(Display.Width, Display.Height);
        RaylibWindow.EndFrame();
    }

    private bool BeginScaledWorld()
    {
        var width = Math.Max((int)MathF.Round(Display.Width * _worldScale), 1);
        var height = Math.Max((int)MathF.Round(Display.Height * _worldScale), 1);
        if (!_hasWorldTarget || _worldTarget.Texture.Width != width || _worldTarget.Texture.Height != height)
        {
            if (_hasWorldTarget)
            {
                Raylib_cs.Raylib.UnloadRenderTexture(_worldTarget);
            }

            _worldTarget = Raylib_cs.Raylib.LoadRenderTexture(width, height);
            _hasWorldTarget = _worldTarget.Id != 0;
            if (!_hasWorldTarget)
            {
                return false;
            }

            Raylib_cs.Raylib.SetTextureFilter(_worldTarget.Texture, Raylib_cs.TextureFilter.Bilinear);
        }

        Raylib_cs.Raylib.BeginTextureMode(_worldTarget);
        Raylib_cs.Raylib.ClearBackground(ClearColor);
        return true;
    }

    private void EndScaledWorld()
    {
        Raylib_cs.Raylib.EndTextureMode();
        var texture = _worldTarget.Texture;
        // A render target's picture is stored bottom row first: read it with a negative height. Copied without
        // blending: where see-through objects left the picture's alpha below 1 the world still covers the window.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.DisableColorBlend();
        Raylib_cs.Raylib.DrawTexturePro(texture, new Raylib_cs.Rectangle(0, texture.Height, texture.Width, -texture.Height),
            new Raylib_cs.Rectangle(0, 0, Display.Width, Display.Height), Vector2.Zero, 0f, new RColor(255, 255, 255, 255));
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.EnableColorBlend();
    }

    private sealed class CameraDepthOrder : IComparer<Camera>
    {
        public static readonly CameraDepthOrder Instance = new();

        public int Compare(Camera? a, Camera? b) => (a?.Depth ?? 0f).CompareTo(b?.Depth ?? 0f);
    }

    public void Dispose()
    {
        _blur.Dispose();
        _world.Dispose();
        if (_hasWorldTarget)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(_worldTarget);
            _hasWorldTarget = false;
        }

        if (TextMeasure.Current == Measurer)
        {
            TextMeasure.Current = null!;
        }
    }
}
