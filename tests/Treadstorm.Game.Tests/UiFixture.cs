using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Session;
using Treadstorm.Game.Road;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Tests;

/// <summary>The session fixture with the game's real screens built on top of it.</summary>
internal sealed class UiFixture : IDisposable
{
    public readonly SessionFixture S;
    public readonly UiContent.Screens Ui;

    public UiFixture(bool firstRun = false)
    {
        S = new SessionFixture();
        if (!firstRun) S.World.Settings.SetInt(SessionController.FirstRunKey, 1);
        S.World.Audio.RegisterClip(Sounds.Click, 0.06f);
        S.World.Audio.RegisterClip(Sounds.Beep, 0.2f);
        S.World.Audio.RegisterClip(Sounds.NewRecord, 1.6f);
        Ui = UiContent.Build(S.World, S.Sup, new BootOptions());
    }

    public World World => S.World;
    public SessionController Sup => S.Sup;
    public ScoreKeeper Score => S.Score;
    public LivesAndContinues Lives => S.Lives;
    public GroundStream Ground => S.Ground;

    public void Frames(int n) => S.Frames(n);

    /// <summary>Runs the first frames of a launch, until sign-in has taken the splash screen away.</summary>
    public void Launch()
    {
        for (int n = 0; n < 60 && (n < 2 || Ui.Splash.ActiveSelf); n++) Frames(1);
        Assert.False(Ui.Splash.ActiveSelf, "the splash screen stayed up");
    }

    /// <summary>Presses and releases a button through the pointer, as a player's tap would.</summary>
    public void Tap(UiButton button)
    {
        var at = World.Ui.RectOf(button.Entity).Center;
        var next = World.Input.Next;
        next.PointerPosition = at;
        next.PointerDown = true;
        next.PointerHeld = true;
        World.RunFrame(SessionFixture.Frame);
        next.PointerHeld = false;
        next.PointerUp = true;
        World.RunFrame(SessionFixture.Frame);
    }

    /// <summary>From launch into a running game, through the start button.</summary>
    public void StartRun()
    {
        Launch();
        Tap(Ui.StartButton);
        Assert.True(Sup.GameIsStart);
    }

    /// <summary>Kills the tank and runs on until the death screen has shown its continue button.</summary>
    public void DieAndWaitForButtons()
    {
        LivesAndContinues.Of(Sup.World)!.PlayerDie();
        S.RunUntilDeathScreen();
        for (int n = 0; n < 600 && !Ui.DeathHomeButton.IsLive; n++) Frames(1);
        Assert.True(Ui.DeathHomeButton.IsLive, "the death screen never offered its buttons");
    }

    public static bool Shown(Entity e) => e.ActiveInWorld;

    public void Dispose() => S.Dispose();
}
