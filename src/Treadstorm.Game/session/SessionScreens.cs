using Treadstorm.Host;
using Treadstorm.Game.Ui;

namespace Treadstorm.Game.Session;

/// <summary>
/// The screens and HUD pieces the run shows and hides: the splash, first-run and home screens, the
/// HUD with its health and level bars, the death screen, the sector-cleared caption, the road's
/// notices and the red damage overlay. It sits beside the session controller on the session's
/// entity and has no hooks of its own; any component that needs a screen finds it with
/// <see cref="Of"/>.
/// </summary>
public sealed class SessionScreens : Component
{
    // The screens, filled in as the game is built.
    public Entity? SplashScreen;
    public Entity? FirstTimeRunInterface;
    public Entity? MainGameInterface;
    public Entity? Hud;
    public Entity? RespawnInterface;
    public Entity? CompletedLevelText;
    public UiSlider? HealthBar;
    public UiSlider? ProgressLevelBar;
    public UiText? HealthText;
    public MessageLine? MessageLine;
    public Entity? VisualDamage;

    /// <summary>The screens of <paramref name="world"/>, or null when it has none.</summary>
    public static SessionScreens? Of(World world) => world.Parts.Get<SessionScreens>();

    public override void OnCreate() => World.Parts.Set(this);

    /// <summary>Whether a hit flashes the damage overlay: on while the tank's health is low enough,
    /// off once it is spent.</summary>
    public bool IsVisualDamageEnable { get; set; }
}
