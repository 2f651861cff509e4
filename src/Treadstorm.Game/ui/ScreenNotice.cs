using Treadstorm.Host;

namespace Treadstorm.Game.Ui;

/// <summary>A line of text that comes up on a screen for a few seconds of real time and goes (the
/// menus' "services offline" notice). It runs on real time, so it also goes over a stopped game.</summary>
public sealed class ScreenNotice : Component
{
    public UiText? Text;
    public float Seconds = 2.5f;
    private float _left;

    public bool IsShowing => _left > 0;

    public void Show(string text)
    {
        if (Text is null) return;
        Text.Text = text;
        Text.Entity.SetActive(true);
        _left = Seconds;
    }

    public override void OnTick()
    {
        if (_left <= 0) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0 && Text is not null) Text.Entity.SetActive(false);
    }
}
