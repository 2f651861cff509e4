namespace Treadstorm.Replay;

/// <summary>The window a session starts in when nothing else is known: the game's portrait size.</summary>
internal static class ReplayWindow
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
}
