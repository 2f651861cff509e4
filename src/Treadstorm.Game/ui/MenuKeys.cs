using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Ui;

/// <summary>
/// The keyboard and gamepad side of the screens. Each press reaches the screen on top and presses
/// one of its own buttons, so a key can do nothing a click could not:
///
/// | on screen            | Enter, Space, pad A           | Escape, pad B         | P, pad Start |
/// |----------------------|-------------------------------|-----------------------|--------------|
/// | a run                | -                             | pause (Escape only)   | pause        |
/// | pause panel          | resume                        | resume                | resume       |
/// | death screen         | continue, or main menu when   | main menu             | -            |
/// |                      | no continue is left           |                       |              |
/// | settings, how to     | back                          | back                  | -            |
/// | play, credits        |                               |                       |              |
/// | privacy, the crew    | back (to the credits)         | back                  | -            |
/// | achievements, best   | back                          | back                  | -            |
/// | runs                 |                               |                       |              |
/// | home                 | start                         | -                     | -            |
/// | welcome screen       | let's roll                    | -                     | -            |
/// | splash, countdowns,  | -                             | -                     | -            |
/// | the death sequence   |                               |                       |              |
///
/// A button that is hidden or locked (the pause button during the resume countdown, the death
/// screen's buttons before they are revealed) is not pressed, so no key can start a second run or
/// leave the time stopped.
/// </summary>
public sealed class MenuKeys : Component
{
    public Entity? Splash, FirstRun, Home, Hud, Pause, Death;
    public UiButton? FirstRunButton, StartButton, PauseButton, ResumeButton, ContinueButton, DeathHomeButton;

    /// <summary>Side panels and the button that leaves each.</summary>
    public List<Entity> SidePanels = new();
    public List<UiButton> SideBackButtons = new();

    /// <summary>Takes its targets from the built screens.</summary>
    public void Bind(UiContent.Screens screens)
    {
        Splash = screens.Splash;
        FirstRun = screens.FirstRun;
        Home = screens.Home;
        Hud = screens.Hud;
        Pause = screens.Pause;
        Death = screens.Death;
        FirstRunButton = screens.FirstRunButton;
        StartButton = screens.StartButton;
        PauseButton = screens.PauseButton;
        ResumeButton = screens.ResumeButton;
        ContinueButton = screens.ContinueButton;
        DeathHomeButton = screens.DeathHomeButton;
        SidePanels.Clear();
        SideBackButtons.Clear();
        // The panels that lie over others are asked first: the privacy and crew pages over the
        // credits, the game service's screens over the menus.
        SidePanels.Add(screens.Privacy);
        SideBackButtons.Add(screens.PrivacyBack);
        SidePanels.Add(screens.Authors);
        SideBackButtons.Add(screens.AuthorsBack);
        SidePanels.Add(screens.Achievements);
        SideBackButtons.Add(screens.ServicesBackAchievements);
        SidePanels.Add(screens.Leaderboard);
        SideBackButtons.Add(screens.ServicesBackLeaderboard);
        foreach (var back in screens.BackButtons)
        {
            var panel = back.Entity;
            while (panel.Parent is not null) panel = panel.Parent;
            SidePanels.Add(panel);
            SideBackButtons.Add(back);
        }
    }

    public override void OnTick()
    {
        bool confirm = Input.KeyPressed(Key.Enter) || Input.KeyPressed(Key.Space) || Input.PadPressed(PadButton.A);
        bool escape = Input.KeyPressed(Key.Escape);
        bool back = escape || Input.PadPressed(PadButton.B);
        bool pause = escape || Input.KeyPressed(Key.P) || Input.PadPressed(PadButton.Start);
        if (!confirm && !back && !pause) return;

        if (Shown(Splash)) return;
        for (int k = 0; k < SidePanels.Count; k++)
        {
            if (!Shown(SidePanels[k])) continue;
            if (confirm || back) Press(SideBackButtons[k]);
            return;
        }
        if (Shown(FirstRun))
        {
            if (confirm) Press(FirstRunButton);
            return;
        }
        if (Shown(Pause))
        {
            if (confirm || back || pause) Press(ResumeButton);
            return;
        }
        if (Shown(Death))
        {
            if (confirm)
            {
                if (!Press(ContinueButton)) Press(DeathHomeButton);
            }
            else if (back) Press(DeathHomeButton);
            return;
        }
        var sup = SessionController.Of(World);
        if (sup is not null && sup.GameIsStart)
        {
            if (pause && Shown(Hud)) Press(PauseButton);
            return;
        }
        if (Shown(Home) && confirm) Press(StartButton);
    }

    private static bool Press(UiButton? button)
    {
        if (!button.IsAlive() || !button!.IsLive || !button.Interactable) return false;
        button.Click();
        return true;
    }

    private static bool Shown(Entity? panel) => panel.IsAlive() && panel!.ActiveInWorld;
}
