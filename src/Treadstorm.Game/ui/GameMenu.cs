using System.Globalization;
using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Player;
using Treadstorm.Game.Session;
using Treadstorm.Game.Weapons;

namespace Treadstorm.Game.Ui;

/// <summary>
/// Switches the screens in reaction to the player's controls and runs the two real-time countdowns:
/// resuming after a pause and continuing after a death. One instance sits on the main interface and
/// on several panels; they all run the same frame step with their own fields. The instance on the
/// HUD owns the resume countdown, the one on the death screen the continue countdown.
/// </summary>
public sealed class GameMenu : Component
{
    public Entity? FirstRunInterface;
    public Entity? HomeInterface;
    public Entity? SettingInterface;
    public Entity? HudInterface;
    public Entity? HowToPlayInterface;
    public Entity? RespawnInterface;
    public Entity? PauseInterface;
    public Entity? CreditsInterface;

    /// <summary>Current score on the pause panel.</summary>
    public Entity? YourScore;
    public Entity? YourBestScore;
    public Entity? LivesLeft;
    public Entity? MainInterfaceBestScore;
    public Entity? DeathContinueButton;
    public Entity? DeathHomeButton;
    public Entity? GameOverLabel;
    public Entity? ContinueLabel;
    public Entity? NewRecordText;
    public Entity? RankText;
    public UiImage? RankImage;

    /// <summary>Ranks in ascending order of score.</summary>
    public List<Rank> RankList = new();
    private int _rankIndex;

    /// <summary>Index of the rank the home screen shows, climbing towards the best score.</summary>
    public int RankIndex => _rankIndex;

    /// <summary>The big digits a countdown shows, one after the other (the HUD's for resuming, the
    /// death screen's for continuing).</summary>
    public Entity? CountdownThree;
    public Entity? CountdownTwo;
    public Entity? CountdownOne;
    public Entity? PauseButton;
    private bool _resuming;

    /// <summary>True while the resume countdown after a pause runs.</summary>
    public bool IsResuming => _resuming;

    /// <summary>Seconds to the next step of the resume countdown.</summary>
    private float _resumeStepTimer;
    private int _resumeSecondsShown;

    /// <summary>The death screen's continue control while continues remain.</summary>
    public Entity? ContinueButton;

    /// <summary>The death screen's contents, cleared away when the continue countdown starts.</summary>
    public Entity? DeathScreenContents;
    public AudioSource? ClickSound;
    public AudioSource? RecordSound;
    public AudioSource? CountdownSound;
    public Entity? OnStatBoostButton;
    public Entity? OffStatBoostButton;
    public Entity? OnPremiumSkinButton;
    public Entity? OffPremiumSkinButton;
    // Armed again whenever the run is not on a record, so the jingle plays once per new record.
    private bool _recordSoundArmed = true;

    // The continue countdown: a wait before the death screen clears, then one step a second from 3.
    private float _continueDelay;
    private int _continueSecondsShown;
    private float _continueStepTimer;
    private bool _continuing;

    /// <summary>True while the continue countdown after a death runs.</summary>
    public bool IsContinuing => _continuing;

    /// <summary>The privacy-policy page and the authors' page, opened in the browser. With no
    /// address the buttons open the game's own panels instead.</summary>
    public string PrivacyPolicyUrl = "";
    public string AuthorsPageUrl = "";
    public Entity? PrivacyInterface;
    public Entity? AuthorsInterface;

    /// <summary>Says on screen that the game services are offline when their screens cannot open.</summary>
    public ScreenNotice? OfflineNotice;
    public const string OfflineText = "GAME SERVICES ARE OFFLINE";

    /// <summary>The two buttons of the screen-shake switch on the settings panel; one of them is shown.</summary>
    public Entity? OnShakeButton;
    public Entity? OffShakeButton;
    public Entity? OnCalmButton;
    public Entity? OffCalmButton;

    // Last figures written to the text widgets, so the texts are rebuilt only when a figure changes.
    private double _shownBest = double.NaN, _shownScore = double.NaN;
    /// <summary>
    /// Starts at a value no real count of lives takes, as the NaN above equals no score, so the
    /// first tick always writes the text.
    /// </summary>
    private int _shownLives = int.MinValue;

    private SessionController? Controller => SessionController.Of(World);

    /// <summary>The menu on the HUD, which owns the resume countdown.</summary>
    private GameMenu? HudMenu => HudInterface.IsAlive() ? HudInterface!.GetComponent<GameMenu>() : null;

    /// <summary>The menu on the death screen, which owns the continue countdown.</summary>
    private GameMenu? DeathMenu => RespawnInterface.IsAlive() ? RespawnInterface!.GetComponent<GameMenu>() : null;

    public override void OnTick()
    {
        var sup = Controller;
        if (sup is null) return;
        ShowBestScore();
        ShowLivesLeft();
        if (Shown(HomeInterface)) RecordBestAndRank();
        if (DeathContinueButton.IsAlive()) DeathContinueButton!.SetActive(LivesAndContinues.Of(World)!.LivesLeft > 0);
        ShowNewRecord(sup);
        ShowGameOverOrContinue();

        ResumeCountdown(sup);

        if (Shown(RespawnInterface)) ShowContinueControl();
        if (Shown(PauseInterface)) RefreshPausePanel(sup);
        if (Shown(SettingInterface)) RefreshSettingsPanel(sup);
        if (_continuing) ContinueCountdown(sup);
    }

    // ------------------------------------------------------------------ frame steps

    private void ShowBestScore()
    {
        long best = AchievementProgress.Of(World)?.BestScore ?? 0;
        if (YourBestScore.IsAlive() && best != _shownBest)
        {
            _shownBest = best;
            SetText(YourBestScore, FormatScore(best));
        }
    }

    private void ShowLivesLeft()
    {
        if (LivesLeft.IsAlive() && LivesAndContinues.Of(World)!.LivesLeft != _shownLives)
        {
            _shownLives = LivesAndContinues.Of(World)!.LivesLeft;
            SetText(LivesLeft, LivesAndContinues.Of(World)!.LivesLeft.ToString(CultureInfo.InvariantCulture));
        }
    }

    private void RecordBestAndRank()
    {
        AchievementProgress.Of(World)?.RecordBestScore(ScoreKeeper.Of(World)?.RunScore ?? 0);
        CheckRank();
    }

    private void ShowNewRecord(SessionController sup)
    {
        if (!NewRecordText.IsAlive()) return;
        // The best is kept up to date while the run goes on, so the record is measured against the
        // best as it stood when this run began.
        if (sup.GameIsStart && ScoreKeeper.Of(World) is { } score && score.RunScore > score.BestBeforeRun)
        {
            NewRecordText!.SetActive(true);
            if (_recordSoundArmed)
            {
                PlayOnce(RecordSound);
                _recordSoundArmed = false;
            }
        }
        else
        {
            _recordSoundArmed = true;
            NewRecordText!.SetActive(false);
        }
    }

    private void ShowGameOverOrContinue()
    {
        if (!GameOverLabel.IsAlive()) return;
        bool over = LivesAndContinues.Of(World)!.LivesLeft < 1;
        GameOverLabel!.SetActive(over);
        SetActive(ContinueLabel, !over);
    }

    private void ShowContinueControl()
    {
        if (LivesAndContinues.Of(World)!.LivesLeft != 0)
        {
            SetActive(DeathContinueButton, false);
            SetActive(ContinueButton, true);
        }
        else
        {
            SetActive(ContinueButton, false);
        }
    }

    private void RefreshPausePanel(SessionController sup)
    {
        var onPause = PauseInterface!.GetComponent<GameMenu>();
        double shown = ScoreKeeper.Of(World)?.CurrentScore ?? 0;
        if (onPause is not null && onPause.YourScore.IsAlive() && YourScore.IsAlive() && shown != _shownScore)
        {
            _shownScore = shown;
            SetText(YourScore, FormatScore(shown));
        }
        var sounds = SessionSounds.Of(World)!;
        CopySlider(sounds.PauseMusicVolume, sounds.MusicVolume);
        CopySlider(sounds.PauseGameSoundVolume, sounds.GameSoundVolume);
    }

    private void RefreshSettingsPanel(SessionController sup)
    {
        var sounds = SessionSounds.Of(World)!;
        CopySlider(sounds.MusicVolume, sounds.PauseMusicVolume);
        CopySlider(sounds.GameSoundVolume, sounds.PauseGameSoundVolume);
        MakeInteractable(OnStatBoostButton);
        MakeInteractable(OffStatBoostButton);
        MakeInteractable(OnPremiumSkinButton);
        MakeInteractable(OffPremiumSkinButton);
        MakeInteractable(OnShakeButton);
        MakeInteractable(OffShakeButton);
        MakeInteractable(OnCalmButton);
        MakeInteractable(OffCalmButton);
    }

    // ------------------------------------------------------------------ countdowns

    private void ResumeCountdown(SessionController sup)
    {
        _resumeStepTimer -= Time.UnscaledDeltaTime;
        var hud = HudMenu;
        if (hud is null) return;
        if (!hud._resuming)
        {
            SetActive(hud.CountdownOne, false);
            SetActive(hud.CountdownTwo, false);
            SetActive(hud.CountdownThree, false);
            return;
        }
        if (hud._resumeStepTimer > 0) return;
        switch (hud._resumeSecondsShown)
        {
            case 3:
                PlayOnce(CountdownSound);
                SetActive(hud.CountdownThree, true);
                break;
            case 2:
                PlayOnce(CountdownSound);
                SetActive(hud.CountdownThree, false);
                SetActive(hud.CountdownTwo, true);
                break;
            case 1:
                PlayOnce(CountdownSound);
                SetActive(hud.CountdownTwo, false);
                SetActive(hud.CountdownOne, true);
                break;
            case 0:
                SetActive(hud.CountdownOne, false);
                _resuming = false;
                var onPause = PauseInterface.IsAlive() ? PauseInterface!.GetComponent<GameMenu>() : null;
                if (onPause is not null) onPause._resuming = false;
                hud._resuming = false;
                SetActive(hud.PauseButton, true);
                SessionSounds.Of(World)?.Resume();
                World.Time.TimeScale = 1;
                return;
            default:
                return;
        }
        hud._resumeSecondsShown -= 1;
        hud._resumeStepTimer = 1;
    }

    private void ContinueCountdown(SessionController sup)
    {
        _continueDelay -= Time.UnscaledDeltaTime;
        if (_continueDelay > 0) return;
        SetActive(DeathScreenContents, false);
        var death = DeathMenu;
        if (death is null) return;
        death._continueStepTimer -= Time.UnscaledDeltaTime;
        if (death._continueStepTimer > 0) return;
        switch (death._continueSecondsShown)
        {
            case 3:
                PlayOnce(CountdownSound);
                SetActive(death.CountdownThree, true);
                break;
            case 2:
                PlayOnce(CountdownSound);
                SetActive(death.CountdownThree, false);
                SetActive(death.CountdownTwo, true);
                break;
            case 1:
                PlayOnce(CountdownSound);
                SetActive(death.CountdownTwo, false);
                SetActive(death.CountdownOne, true);
                break;
            case 0:
                SetActive(death.CountdownOne, false);
                _continuing = false;
                LivesAndContinues.Of(World)!.RespawnPlayer();
                sup.GetComponent<DeathScreen>()?.ResetALL();
                SetActive(RespawnInterface, false);
                SetActive(HudInterface, true);
                return;
            default:
                return;
        }
        death._continueSecondsShown -= 1;
        death._continueStepTimer = 1;
    }

    /// <summary>Shows the highest rank the best score has reached, climbing one rank per frame.</summary>
    public void CheckRank()
    {
        int count = RankList.Count;
        if (count == 0) return;
        long best = AchievementProgress.Of(World)?.BestScore ?? 0;
        _rankIndex = Math.Clamp(_rankIndex, 0, count - 1);
        if (_rankIndex + 1 == count)
        {
            ShowRank(RankList[count - 1]);
            return;
        }
        if (best >= RankList[_rankIndex].RankScore) ShowRank(RankList[_rankIndex]);
        if (best >= RankList[_rankIndex + 1].RankScore) _rankIndex += 1;
    }

    private void ShowRank(Rank rank)
    {
        SetText(RankText, rank.RankName);
        if (RankImage.IsAlive()) RankImage!.Texture = rank.Picture;
    }

    // ------------------------------------------------------------------ controls

    // Screens reached from the home screen act only while no run is on, so a stray press during a run
    // can never lay a menu over it.
    private static bool RunIsOn(SessionController? sup) => sup is not null && sup.GameIsStart;

    public void FirstTimeRun()
    {
        if (RunIsOn(Controller)) return;
        World.Settings.SetInt(SessionController.FirstRunKey, 1);
        World.Settings.Save();
        World.Time.TimeScale = 1;
        SetActive(HomeInterface, true);
        HideAll(SettingInterface, FirstRunInterface, HudInterface, HowToPlayInterface, RespawnInterface, PauseInterface, CreditsInterface);
    }

    public void HomeButton()
    {
        if (RunIsOn(Controller)) return;
        World.Time.TimeScale = 1;
        Click();
        SetActive(HomeInterface, true);
        HideAll(SettingInterface, FirstRunInterface, HudInterface, HowToPlayInterface, RespawnInterface, PauseInterface, CreditsInterface);
    }

    public void SettingButton()
    {
        if (RunIsOn(Controller)) return;
        Click();
        SetActive(SettingInterface, true);
        HideAll(HomeInterface, HudInterface, HowToPlayInterface, RespawnInterface, PauseInterface, CreditsInterface);
    }

    public void StartGameButton()
    {
        var sup = Controller;
        if (sup is null || sup.GameIsStart) return; // a second press must not start a second run
        if (SessionSounds.Of(World) is { } sounds) sounds.ExplosionsMuted = false;
        sup.StartGame();
        Click();
        HideAll(HomeInterface, SettingInterface);
        SetActive(HudInterface, true);
        HideAll(HowToPlayInterface, RespawnInterface, PauseInterface, CreditsInterface);
    }

    public void PlayButton()
    {
        var sup = Controller;
        if (sup is null || sup.GameIsStart) return;
        if (SessionSounds.Of(World) is { } sounds) sounds.ExplosionsMuted = false;
        Click();
        sup.StartGame();
        SetActive(HudInterface, true);
        Entity.SetActive(false);
    }

    public void HowToPlayButton()
    {
        if (RunIsOn(Controller)) return;
        SetActive(CreditsInterface, false);
        Click();
        HideAll(HomeInterface, SettingInterface, HudInterface);
        SetActive(HowToPlayInterface, true);
        HideAll(RespawnInterface, PauseInterface);
    }

    public void CreditsButton()
    {
        if (RunIsOn(Controller)) return;
        SetActive(CreditsInterface, true);
        Click();
        HideAll(HomeInterface, SettingInterface, HudInterface, HowToPlayInterface, RespawnInterface, PauseInterface);
    }

    /// <summary>True while the player is driving: a run, the HUD up, no death and no countdown under way.</summary>
    private bool MayPause(SessionController sup)
    {
        if (!sup.GameIsStart || LivesAndContinues.Of(World)!.IsPlayerDie || !Shown(HudInterface) || Shown(RespawnInterface) || Shown(PauseInterface)) return false;
        var hud = HudMenu;
        if (hud is not null && hud._resuming) return false;
        var death = DeathMenu;
        return death is null || !death._continuing;
    }

    public void PauseGameButton()
    {
        var sup = Controller;
        if (sup is null || !MayPause(sup)) return;
        SessionSounds.Of(World)?.Pause();
        SetActive(PauseInterface, true);
        Click();
        HideAll(HomeInterface, SettingInterface, HudInterface, HowToPlayInterface, RespawnInterface, CreditsInterface);
        World.Time.TimeScale = 0;
        // A paused game may be closed from outside: the counters go to disk now, not at the next gap.
        World.Settings.SaveNow();
    }

    public void UnPauseButton()
    {
        if (!Shown(PauseInterface)) return;
        Click();
        var hud = HudMenu;
        _resuming = true;
        _resumeSecondsShown = 3;
        if (hud is not null)
        {
            hud._resuming = true;
            hud._resumeSecondsShown = 3;
        }
        HideAll(PauseInterface, HomeInterface, SettingInterface);
        SetActive(HudInterface, true);
        if (hud is not null) SetActive(hud.PauseButton, false);
        HideAll(HowToPlayInterface, CreditsInterface);
    }

    public void BackToMainMenuButton()
    {
        var sup = Controller;
        // Only from a run, and not while the death sequence plays out (the screen offering this button
        // is not up yet); a second press after the run has ended does nothing.
        if (sup is null || !sup.GameIsStart || LivesAndContinues.Of(World)!.IsPlayerDie) return;
        if (SessionSounds.Of(World) is { } sounds) sounds.ExplosionsMuted = true;
        Click();
        var tank = sup.Player.IsAlive() ? sup.Player!.GetComponent<PlayerTankStats>() : null;
        if (tank is not null && tank.TankBase.IsAlive()) tank.TankBase!.Transform.Rotation = Quaternion.Identity;
        CancelCountdowns();
        sup.GamePaused();
        if (tank is not null)
        {
            SetActive(tank.Visual1, true);
            SetActive(tank.Visual2, true);
            SetActive(tank.Visual3, true);
        }
        SetActive(sup.PlayerMove, false);
        var box = sup.Player.IsAlive() ? sup.Player!.GetComponent<BoxCollider>() : null;
        if (box is not null) box.IsTrigger = false;
        sup.GetComponent<DeathScreen>()?.ResetALL();
        var gun = tank is not null && tank.Visual2.IsAlive() ? tank.Visual2!.GetComponent<WeaponTower>() : null;
        if (gun is not null) gun.QuantityBullets = 1;
        HideAll(PauseInterface, RespawnInterface, SettingInterface, HudInterface, HowToPlayInterface);
        SessionSounds.Of(World)?.Resume();
    }

    // Leaving a run drops any countdown half-way, so none of them resumes by itself in the next run.
    private void CancelCountdowns()
    {
        foreach (var menu in new[] { this, HudMenu, DeathMenu, PauseInterface.IsAlive() ? PauseInterface!.GetComponent<GameMenu>() : null })
        {
            if (menu is null) continue;
            menu._resuming = false;
            menu._continuing = false;
            menu._resumeSecondsShown = 0;
            SetActive(menu.CountdownOne, false);
            SetActive(menu.CountdownTwo, false);
            SetActive(menu.CountdownThree, false);
        }
        var hud = HudMenu;
        if (hud is not null) SetActive(hud.PauseButton, true);
    }

    public void RespawnButton()
    {
        Click();
        var sup = Controller;
        var home = sup is not null ? SessionScreens.Of(World)?.MainGameInterface : null;
        var main = home.IsAlive() ? home!.GetComponent<GameMenu>() : null;
        var onDeathScreen = main?.DeathMenu ?? DeathMenu;
        onDeathScreen?.RespawnCont();
    }

    public void RespawnCont()
    {
        var sup = Controller;
        // A continue needs the death screen up, a continue in hand and no countdown already running.
        if (sup is null || !Shown(RespawnInterface ?? Entity) || LivesAndContinues.Of(World)!.LivesLeft <= 0 || _continuing) return;
        var death = DeathMenu ?? this;
        if (death._continuing) return;
        Log("RespawnCont лог");
        _continueDelay = 0;
        death._continueSecondsShown = 3;
        death._continueStepTimer = 1;
        _continuing = true;
    }

    public void ShowLeaderBoardButton()
    {
        Click();
        if (!ServicesReachable())
        {
            Log("нет инета лог");
            OfflineNotice?.Show(OfflineText);
            return;
        }
        World.Services.Activate();
        World.Services.ShowLeaderboardUI();
        Log("показать лидер борды лог");
    }

    public void ShowAchievementsButton()
    {
        Click();
        if (!ServicesReachable())
        {
            Log("нет инета лог");
            OfflineNotice?.Show(OfflineText);
            return;
        }
        World.Services.Activate();
        World.Services.ShowAchievementsUI();
        Log("показать ачивмент борды лог");
    }

    private bool ServicesReachable() => World.App.IsNetworkReachable && !World.Services.Offline;

    public void ShowPPButton()
    {
        Click();
        if (PrivacyPolicyUrl.Length > 0) World.App.OpenUrl(PrivacyPolicyUrl);
        else SetActive(PrivacyInterface, true);
    }

    public void ShowToSButton()
    {
        Click();
        if (AuthorsPageUrl.Length > 0) World.App.OpenUrl(AuthorsPageUrl);
        else SetActive(AuthorsInterface, true);
    }

    /// <summary>Closes the privacy and authors' panels, back to the credits under them.</summary>
    public void CloseInfoPanels()
    {
        Click();
        HideAll(PrivacyInterface, AuthorsInterface);
    }

    public void OnPremiumSkin() => SwitchPremiumSkin(true);
    public void OffPremiumSkin() => SwitchPremiumSkin(false);
    public void OnStatBoost() => SwitchStatBoost(true);
    public void OffStatBoost() => SwitchStatBoost(false);

    public void OnShake() => SwitchShake(true);
    public void OffShake() => SwitchShake(false);

    public void OnReduceMotion() => SwitchCalm(true);
    public void OffReduceMotion() => SwitchCalm(false);

    public void PlaySound() => PlayOnce(RecordSound);

    // ------------------------------------------------------------------ helpers

    private void SwitchPremiumSkin(bool on)
    {
        var sup = Controller;
        if (sup is null) return;
        sup.IsPremiumSkinOn = on;
        SetActive(OnPremiumSkinButton, !on);
        SetActive(OffPremiumSkinButton, on);
    }

    private void SwitchShake(bool on)
    {
        ShakePreference.Set(World, on);
        SetActive(OnShakeButton, !on);
        SetActive(OffShakeButton, on);
    }

    private void SwitchCalm(bool on)
    {
        if (World.Parts.Get<MotionSetting>() is not { } calm) return;
        calm.Reduced = on;
        SetActive(OnCalmButton, !on);
        SetActive(OffCalmButton, on);
    }

    private void SwitchStatBoost(bool on)
    {
        var sup = Controller;
        if (sup is null) return;
        sup.IsStatBoostOn = on;
        SetActive(OnStatBoostButton, !on);
        SetActive(OffStatBoostButton, on);
    }

    private void Click() => PlayOnce(ClickSound);

    private static void PlayOnce(AudioSource? source)
    {
        // A sound still playing is left to finish, so quick repeated presses do not restart it.
        if (source.IsAlive() && !source!.IsPlaying) source.Play();
    }

    private static bool Shown(Entity? entity) => entity.IsAlive() && entity!.ActiveSelf && entity.ActiveInWorld;

    private static void SetActive(Entity? entity, bool active)
    {
        if (entity.IsAlive()) entity!.SetActive(active);
    }

    private static void HideAll(params Entity?[] panels)
    {
        foreach (var panel in panels) SetActive(panel, false);
    }

    private static void SetText(Entity? entity, string text)
    {
        var label = entity.IsAlive() ? entity!.GetComponent<UiText>() : null;
        if (label is not null) label.Text = text;
    }

    private static void MakeInteractable(Entity? entity)
    {
        var button = entity.IsAlive() ? entity!.GetComponent<UiButton>() : null;
        if (button is not null) button.Interactable = true;
    }

    private static void CopySlider(UiSlider? from, UiSlider? to)
    {
        if (from.IsAlive() && to.IsAlive()) to!.SetValue(from!.Value);
    }

    /// <summary>A figure as the score texts show it: whole scores in full.</summary>
    private static string FormatScore(double value) => ScoreKeeper.ScoreFigure(value);
}
