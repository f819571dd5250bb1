namespace Kesto.Vellora.Tools.content.ui;

/// <summary>The game's UI icons, drawn by <see cref="UiIconPainter"/>; the names are also their file names.</summary>
public enum UiIcon
{
    /// <summary>A gold star (earned).</summary>
    Star,

    /// <summary>An empty star slot (not earned).</summary>
    StarEmpty,

    /// <summary>The wrapped candy item.</summary>
    Candy,

    /// <summary>An alarm clock (remaining time).</summary>
    Clock,

    /// <summary>A gear (settings; "being prepared").</summary>
    Gear,

    /// <summary>Two bars (pause).</summary>
    Pause,

    /// <summary>A question mark (help).</summary>
    Help,

    /// <summary>A house (home).</summary>
    Home,

    /// <summary>A circular arrow (retry).</summary>
    Retry,

    /// <summary>A chevron pointing left (previous).</summary>
    ArrowLeft,

    /// <summary>A chevron pointing right (next).</summary>
    ArrowRight,

    /// <summary>A check mark (correct).</summary>
    Check,

    /// <summary>A cross (wrong; close).</summary>
    Cross,

    /// <summary>A triangle pointing right (continue).</summary>
    Play,

    /// <summary>Four tiles (stage choice).</summary>
    Stages,

    /// <summary>A cup (ranking).</summary>
    Trophy,

    /// <summary>A pennant on a pole (distance).</summary>
    Flag,

    /// <summary>A lightning bolt (speed).</summary>
    Bolt,

    /// <summary>A smooth white disc: faces of round buttons and badges (tinted).</summary>
    Disc,

    /// <summary>A white disc fading out from its centre: soft shadows and glows of round things (tinted).</summary>
    SoftDisc,

    /// <summary>A head and shoulders (the user ID; my info).</summary>
    User,

    /// <summary>A padlock (the password).</summary>
    Lock,

    /// <summary>Two joined notes (music volume).</summary>
    Music,

    /// <summary>A loudspeaker with sound waves (effect volume).</summary>
    Speaker,

    /// <summary>A monitor (full screen).</summary>
    Screen,

    /// <summary>A globe (the school server's address).</summary>
    Globe,

    /// <summary>An open door with an arrow going out (leave the game).</summary>
    Door,

    /// <summary>A chevron pointing down (unfold a list).</summary>
    ArrowDown,

    /// <summary>A chevron pointing up (the up key).</summary>
    ArrowUp,

    /// <summary>A pencil (sign up, write in).</summary>
    Pencil,

    /// <summary>A thick ring (call-outs on help pictures; tinted).</summary>
    Ring,
}
