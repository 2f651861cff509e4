using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Ui;

/// <summary>
/// The keyboard and gamepad side of the screens. Every screen but a run has a focus: one of its
/// buttons or sliders, drawn with a ring, first its main button. Each press reaches the screen on
/// top and presses one of its own buttons, so a key can do nothing a click could not:
///
/// | key                                   | does                                                |
/// |---------------------------------------|-----------------------------------------------------|
/// | Tab, Down, d-pad down, stick down     | focus the next button or slider (reading order)     |
/// | Shift+Tab, Up, d-pad up, stick up     | focus the previous one                              |
/// | Left, Right, d-pad and stick sideways | move a focused slider; else the previous/next one   |
/// | Enter, Space, pad A                   | press the focused button                            |
/// | Escape, pad B                         | the screen's way back (below)                       |
/// | P, pad Start                          | pause and resume                                    |
///
/// | on screen            | first focus                   | Escape, pad B         | P, pad Start |
/// |----------------------|-------------------------------|-----------------------|--------------|
/// | a run                | - (the keys steer)            | pause (Escape only)   | pause        |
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
/// screen's buttons before they are revealed) is never focused nor pressed, so no key can start a
/// second run or leave the time stopped. The ring hides while the pointer is used and comes back
/// with the next key.
/// </summary>
public sealed class MenuKeys : Component
{
    /// <summary>How far one press moves a focused slider, as a share of its range.</summary>
    public float SliderStep = 0.05f;

    /// <summary>How far the stick must lean before it counts as a press of its direction.</summary>
    public float StickPress = 0.6f;

    private UiContent.Screens? _screens;
    private Entity? _screen;
    private Component? _focus;
    private bool _ringShown = true;
    private int _stickX, _stickY;
    private readonly List<Component> _order = new();
    private readonly List<(Entity Panel, UiButton Back)> _sides = new();

    /// <summary>The screen whose widgets the keys move between now, or null during a run.</summary>
    public Entity? Screen => _screen;

    /// <summary>The focused button or slider, or null.</summary>
    public Component? Focus => _focus;

    /// <summary>Takes its targets from the built screens (the same object the pilot reads).</summary>
    public void Bind(UiContent.Screens screens) => _screens = screens;

    public override void OnTick()
    {
        if (_screens is null) return;
        var s = _screens;
        var input = Input;
        bool shift = input.KeyHeld(Key.LeftShift) || input.KeyHeld(Key.RightShift);
        int stickX = Lean(input.LeftStick.X), stickY = Lean(input.LeftStick.Y);
        bool stickLeft = stickX < 0 && _stickX >= 0, stickRight = stickX > 0 && _stickX <= 0;
        bool stickUp = stickY > 0 && _stickY <= 0, stickDown = stickY < 0 && _stickY >= 0;
        _stickX = stickX;
        _stickY = stickY;
        // The controls panel is waiting for a new key: every key is its.
        if (s.ControlsPanel is { HoldsKeys: true }) return;
        // So is the display name's field while a name is typed.
        if (s.Leaderboard?.GetComponent<NameEntry>() is { HoldsKeys: true }) return;

        bool confirm = input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Space) || input.PadPressed(PadButton.A);
        bool escape = input.KeyPressed(Key.Escape);
        bool back = escape || input.PadPressed(PadButton.B);
        bool pause = escape || input.KeyPressed(Key.P) || input.PadPressed(PadButton.Start);
        bool next = (input.KeyPressed(Key.Tab) && !shift) || input.KeyPressed(Key.Down) || input.PadPressed(PadButton.DpadDown) || stickDown;
        bool previous = (input.KeyPressed(Key.Tab) && shift) || input.KeyPressed(Key.Up) || input.PadPressed(PadButton.DpadUp) || stickUp;
        bool left = input.KeyPressed(Key.Left) || input.PadPressed(PadButton.DpadLeft) || stickLeft;
        bool right = input.KeyPressed(Key.Right) || input.PadPressed(PadButton.DpadRight) || stickRight;

        var (screen, main) = TopScreen(s, SidePanels(s));
        if (screen != _screen)
        {
            _screen = screen;
            SetFocus(main is not null && Focusable(main) ? main : null);
        }
        else if (_focus is not null && !Focusable(_focus))
        {
            SetFocus(main is not null && Focusable(main) ? main : null);
        }
        else if (_focus is null && main is not null && Focusable(main))
        {
            SetFocus(main);
        }

        if (input.PointerDown) ShowRing(false);
        bool moving = next || previous || left || right;
        if (confirm || back || moving) ShowRing(true);

        if (screen is not null && moving)
        {
            if (left || right)
            {
                if (_focus is UiSlider slider) Nudge(slider, right ? 1 : -1);
                else Step(right ? 1 : -1);
            }
            else Step(next ? 1 : -1);
        }

        if (!confirm && !back && !pause) return;
        if (screen is null)
        {
            // A run: only pausing, and only through a pause button a player could press.
            var sup = SessionController.Of(World);
            if (sup is not null && sup.GameIsStart && pause && Shown(s.Hud)) Press(s.PauseButton);
            return;
        }
        if (screen == s.Splash) return;
        if (screen == s.Pause)
        {
            if (back || pause) Press(s.ResumeButton);
            else if (confirm) PressFocus();
            return;
        }
        if (screen == s.Death)
        {
            if (confirm) PressFocus();
            else if (back) Press(s.DeathHomeButton);
            return;
        }
        if (confirm) PressFocus();
        else if (back) Press(BackOf(s, screen));
    }

    private int Lean(float axis) => axis >= StickPress ? 1 : axis <= -StickPress ? -1 : 0;

    private void PressFocus()
    {
        if (_focus is UiButton b) Press(b);
    }

    // The screen on top that the keys talk to, and its main button. The panels that lie over others
    // are asked first: the privacy and crew pages over the credits, the game service's screens over
    // the menus.
    private static (Entity? Screen, Component? Main) TopScreen(UiContent.Screens s, List<(Entity Panel, UiButton Back)> sides)
    {
        if (Shown(s.Splash)) return (s.Splash, null);
        foreach (var (panel, back) in sides)
            if (Shown(panel)) return (panel, back);
        if (Shown(s.FirstRun)) return (s.FirstRun, s.FirstRunButton);
        if (Shown(s.Pause)) return (s.Pause, s.ResumeButton);
        if (Shown(s.Death)) return (s.Death, Pressable(s.ContinueButton) ? s.ContinueButton : s.DeathHomeButton);
        if (Shown(s.Home)) return (s.Home, s.StartButton);
        return (null, null);
    }

    // The side panels and the button that leaves each, made again only when a panel is added (the
    // ones built when first opened), so a frame allocates nothing.
    private List<(Entity Panel, UiButton Back)> SidePanels(UiContent.Screens s)
    {
        if (_sides.Count == s.BackButtons.Count + 4) return _sides;
        _sides.Clear();
        _sides.Add((s.Privacy, s.PrivacyBack));
        _sides.Add((s.Authors, s.AuthorsBack));
        _sides.Add((s.Achievements, s.ServicesBackAchievements));
        _sides.Add((s.Leaderboard, s.ServicesBackLeaderboard));
        foreach (var back in s.BackButtons) _sides.Add((PanelOf(back.Entity), back));
        return _sides;
    }

    private UiButton? BackOf(UiContent.Screens s, Entity screen)
    {
        foreach (var (panel, back) in SidePanels(s))
            if (panel == screen) return back;
        return null;
    }

    private static Entity PanelOf(Entity widget)
    {
        while (widget.Parent is not null) widget = widget.Parent;
        return widget;
    }

    /// <summary>The screen's buttons and sliders a player could press now, in reading order: top to
    /// bottom, and left to right along a row.</summary>
    public IReadOnlyList<Component> Order()
    {
        _order.Clear();
        if (_screen is not null) Collect(_screen);
        var ui = World.Ui;
        // A row is the buttons whose middles lie within a small band of each other.
        float band = 40f * ui.Scale;
        _order.Sort((a, b) =>
        {
            var ra = ui.RectOf(a.Entity).Center;
            var rb = ui.RectOf(b.Entity).Center;
            if (MathF.Abs(ra.Y - rb.Y) > band) return ra.Y.CompareTo(rb.Y);
            return ra.X.CompareTo(rb.X);
        });
        return _order;
    }

    private void Collect(Entity e)
    {
        if (!e.ActiveInWorld) return;
        foreach (var c in e.Components)
            if (c is UiButton or UiSlider && Focusable(c)) _order.Add(c);
        var children = e.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].Entity);
    }

    private void Step(int by)
    {
        var order = Order();
        if (order.Count == 0) return;
        int at = _focus is null ? -1 : IndexOf(order, _focus);
        int to = at < 0 ? (by > 0 ? 0 : order.Count - 1) : (at + by + order.Count) % order.Count;
        SetFocus(order[to]);
    }

    private static int IndexOf(IReadOnlyList<Component> order, Component c)
    {
        for (int i = 0; i < order.Count; i++)
            if (ReferenceEquals(order[i], c)) return i;
        return -1;
    }

    private void Nudge(UiSlider slider, int by)
    {
        float range = slider.MaxValue - slider.MinValue;
        float step = slider.KeyStep > 0 ? slider.KeyStep : range * SliderStep;
        if (slider.WholeNumbers) step = MathF.Max(1f, MathF.Round(step));
        slider.SetValue(slider.Value + by * step);
    }

    private void SetFocus(Component? c)
    {
        if (ReferenceEquals(c, _focus)) return;
        Mark(_focus, false);
        _focus = c;
        Mark(_focus, _ringShown);
    }

    private void ShowRing(bool on)
    {
        if (_ringShown == on) return;
        _ringShown = on;
        Mark(_focus, on);
    }

    private static void Mark(Component? c, bool on)
    {
        if (c is UiButton b && b.IsAlive()) b.HasFocus = on;
        else if (c is UiSlider sl && sl.IsAlive()) sl.HasFocus = on;
    }

    private static bool Focusable(Component c) => c.IsAlive() && c.IsLive && c.Entity.ActiveInWorld && c switch
    {
        UiButton b => b.Interactable,
        UiSlider sl => sl.Interactable,
        _ => false,
    };

    private static bool Pressable(UiButton? button) => button.IsAlive() && button!.IsLive && button.Interactable;

    private static bool Press(UiButton? button)
    {
        if (!Pressable(button)) return false;
        button!.Click();
        return true;
    }

    private static bool Shown(Entity? panel) => panel.IsAlive() && panel!.ActiveInWorld;
}
