using Orla;

namespace Kesto.Vellora;

/// <summary>
/// The player's settings: music and effect volumes, the spoken words, full screen, and the school server's address (for teachers;
/// empty means the game's built-in choice). <see cref="Current"/> holds the settings in use; the settings popup
/// loads them from <see cref="VlSettingsFile"/> at start, applies them and stores every change. Main thread only.
/// </summary>
public sealed class VlSettings
{
    /// <summary>Volume of a fresh installation (0 to 1).</summary>
    public const float DefaultVolume = 0.8f;

    private static VlSettings s_current = new();

    /// <summary>Music volume, 0 to 1.</summary>
    public float MusicVolume { get; set; } = DefaultVolume;

    /// <summary>Effect volume, 0 to 1.</summary>
    public float EffectVolume { get; set; } = DefaultVolume;

    /// <summary>True to hear the English words spoken (on in a fresh installation).</summary>
    public bool Voice { get; set; } = true;

    /// <summary>True to play in full screen.</summary>
    public bool FullScreen { get; set; }

    /// <summary>"그래픽 품질": edge smoothing and the 3D world's resolution (see <see cref="eGraphicsQuality"/>).</summary>
    public eGraphicsQuality GraphicsQuality { get; set; } = eGraphicsQuality.Auto;

    /// <summary>Share of the window at which <see cref="GraphicsQuality"/> draws the 3D world: 0.75 for low, else 1.</summary>
    public static float WorldScaleOf(eGraphicsQuality quality) => quality == eGraphicsQuality.Low ? 0.75f : 1f;

    /// <summary>
    /// Whether <paramref name="quality"/> smooths edges in a window whose renderer is a software rasteriser
    /// (<paramref name="softwareRenderer"/>): high always, low never, auto only on a graphics chip.
    /// </summary>
    public static bool MultisampleOf(eGraphicsQuality quality, bool softwareRenderer) =>
        quality == eGraphicsQuality.High || (quality == eGraphicsQuality.Auto && !softwareRenderer);

    /// <summary>The school server's base address ("https://host" or "https://host:port"), or empty for the default.</summary>
    public string SchoolServerAddress { get; set; } = string.Empty;

    /// <summary>The settings in use; setting them (null gives the defaults) raises <see cref="Changed"/>.</summary>
    public static VlSettings Current
    {
        get => s_current;
        set
        {
            s_current = value ?? new VlSettings();
            Changed?.Invoke(s_current);
        }
    }

    /// <summary>Raised with the new settings whenever <see cref="Current"/> is set (the server connection reads the address here).</summary>
    public static event Action<VlSettings>? Changed;

    /// <summary>A copy.</summary>
    public VlSettings Clone() => (VlSettings)MemberwiseClone();

    /// <summary>Volumes kept in 0 to 1 (a value that is not a number gives the default), the address trimmed.</summary>
    public VlSettings Normalized() => new()
    {
        MusicVolume = ClampVolume(MusicVolume),
        EffectVolume = ClampVolume(EffectVolume),
        Voice = Voice,
        FullScreen = FullScreen,
        GraphicsQuality = Enum.IsDefined(GraphicsQuality) ? GraphicsQuality : eGraphicsQuality.Auto,
        SchoolServerAddress = (SchoolServerAddress ?? string.Empty).Trim(),
    };

    /// <summary>
    /// Sets the sound manager's volumes (when there is one), the window's mode and the 3D world's resolution (edge
    /// smoothing is fixed when the window opens: a change of it shows from the next start).
    /// </summary>
    public void Apply()
    {
        var sound = VlRoot.Instance?.SoundManager ?? KSoundManager.Instance;
        if (sound is not null && SceneObject.IsAlive(sound))
        {
            sound.SetMusicVolume(MusicVolume);
            sound.SetEffectVolume(EffectVolume);
        }

        if (WindowMode.IsFullScreen != FullScreen)
            WindowMode.SetFullScreen(FullScreen);
        Orla.Rendering.RenderQuality.WorldScale = WorldScaleOf(GraphicsQuality);
    }

    /// <summary>
    /// Checks a typed server address: empty is allowed (the default); otherwise an absolute "http" or "https"
    /// address with a host and nothing after the host and port but an optional "/". Plain "http" is accepted only
    /// for this machine (localhost, 127.0.0.1, ::1), since every request carries a password or a session id.
    /// Gives the address as it is stored (no trailing "/") or a problem for the teacher, in Korean.
    /// </summary>
    public static bool TryParseServerAddress(string? text, out string address, out string? problem)
    {
        address = string.Empty;
        problem = null;
        var trimmed = (text ?? string.Empty).Trim();
        if (trimmed.Length == 0)
            return true;
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)
            || string.IsNullOrEmpty(uri.Host))
        {
            problem = "https://로 시작하는 주소를 입력해 주세요.";
            return false;
        }

        if (uri.AbsolutePath != "/" || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
        {
            problem = "주소에는 서버 이름과 포트만 적어 주세요.";
            return false;
        }

        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
        {
            problem = "이 컴퓨터 밖의 서버는 https:// 주소만 쓸 수 있어요.";
            return false;
        }

        address = uri.GetLeftPart(UriPartial.Authority);
        return true;
    }

    private static float ClampVolume(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : DefaultVolume;
}
