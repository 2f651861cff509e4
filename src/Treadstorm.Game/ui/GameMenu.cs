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
    public Entity? FirstTimePlapInterface;
    public Entity? HomeInterface;
    public Entity? SettingInterface;
    public Entity? HudInterface;
    public Entity? HowToPlayUnterface;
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
    public UiImage? RankImg;

    /// <summary>Ranks in ascending order of score.</summary>
    public List<Rank> RankList = new();
    public int LocalRankInt;

    public Entity? PauseTimer3;
    public Entity? PauseTimer2;
    public Entity? PauseTimer1;
    public Entity? PauseButton;
    public bool Unpause;

    /// <summary>Seconds to the next step of the resume countdown.</summary>
    public float KeyRepeatDelay;
    private int _currentInt;

    /// <summary>The death screen's continue control while continues remain.</summary>
    public Entity? AdFreeHomeButton;

    /// <summary>The death screen's contents, cleared away when the continue countdown starts.</summary>
    public Entity? RespIntAllComp;
    public AudioSource? SoundButton;
    public AudioSource? SoundNewBestScore;
    public AudioSource? CountDown;
    public Entity? OnStatBoostButton;
    public Entity? OffStatBoostButton;
    public Entity? OnPremiumSkinButton;
    public Entity? OffPremiumSkinButton;
    private int _sound = 1;
    public float ContinueTimer;
    public float ContinueSecondsShown;
    public float ContinueTimerRunning;
    public bool IsRespawn;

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

    // Last figures written to the text widgets, so the texts are rebuilt only when a figure changes.
    private float _shownBest = float.NaN, _shownScore = float.NaN;
    private int _shownLives = int.MinValue;

    private SessionController? Sup => SessionController.Of(World);

    /// <summary>The menu on the HUD, which owns the resume countdown.</summary>
    private GameMenu? HudMenu => HudInterface.IsAlive() ? HudInterface!.GetComponent<GameMenu>() : null;

    /// <summary>The menu on the death screen, which owns the continue countdown.</summary>
    private GameMenu? R => RespawnInterface.IsAlive() ? RespawnInterface!.GetComponent<GameMenu>() : null;

    public override void OnTick()
    {
        var sup = Sup;
        if (sup is null) return;
        var store = World.Settings;
        float best = store.GetFloat(AchievementProgress.SaveScorePP);

        if (YourBestScore.IsAlive() && best != _shownBest)
        {
            _shownBest = best;
            SetText(YourBestScore, FormatFloat(best));
        }
        if (LivesLeft.IsAlive() && LivesAndContinues.Of(World)!.LivesLeft != _shownLives)
        {
            _shownLives = LivesAndContinues.Of(World)!.LivesLeft;
            SetText(LivesLeft, LivesAndContinues.Of(World)!.LivesLeft.ToString(CultureInfo.InvariantCulture));
        }
        if (Shown(HomeInterface))
        {
            AchievementProgress.Of(World)?.PlayerPrefsRec(ScoreKeeper.Of(World)?.RunScore ?? 0);
            CheckRank();
        }
        if (DeathContinueButton.IsAlive()) DeathContinueButton!.SetActive(LivesAndContinues.Of(World)!.LivesLeft > 0);
        if (NewRecordText.IsAlive())
        {
            // The best is kept up to date while the run goes on, so the record is measured against the
            // best as it stood when this run began.
            if (sup.GameIsStart && ScoreKeeper.Of(World) is { } score && score.RunScore > score.BestBeforeRun)
            {
                NewRecordText!.SetActive(true);
                if (_sound == 1)
                {
                    PlayOnce(SoundNewBestScore);
                    _sound = 0;
                }
            }
            else
            {
                _sound = 1;
                NewRecordText!.SetActive(false);
            }
        }
        if (GameOverLabel.IsAlive())
        {
            bool over = LivesAndContinues.Of(World)!.LivesLeft < 1;
            GameOverLabel!.SetActive(over);
            SetActive(ContinueLabel, !over);
        }

        ResumeCountdown(sup);

        if (Shown(RespawnInterface))
        {
            if (LivesAndContinues.Of(World)!.LivesLeft != 0)
            {
                SetActive(DeathContinueButton, false);
                SetActive(AdFreeHomeButton, true);
            }
            else
            {
                SetActive(AdFreeHomeButton, false);
            }
        }
        if (Shown(PauseInterface))
        {
            var onPause = PauseInterface!.GetComponent<GameMenu>();
            float shown = ScoreKeeper.Of(World)?.CurrentScore ?? 0;
            if (onPause is not null && onPause.YourScore.IsAlive() && YourScore.IsAlive() && shown != _shownScore)
            {
                _shownScore = shown;
                SetText(YourScore, FormatFloat(shown));
            }
            var sounds = SessionSounds.Of(World)!;
            CopySlider(sounds.PauseMusicVolume, sounds.MusicVolume);
            CopySlider(sounds.PauseGameSoundVolume, sounds.GameSoundVolume);
        }
        if (Shown(SettingInterface))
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
        }
        if (IsRespawn) ContinueCountdown(sup);
    }

    // ------------------------------------------------------------------ countdowns

    private void ResumeCountdown(SessionController sup)
    {
        KeyRepeatDelay -= Time.UnscaledDeltaTime;
        var h = HudMenu;
        if (h is null) return;
        if (!h.Unpause)
        {
            SetActive(h.PauseTimer1, false);
            SetActive(h.PauseTimer2, false);
            SetActive(h.PauseTimer3, false);
            return;
        }
        if (h.KeyRepeatDelay > 0) return;
        switch (h._currentInt)
        {
            case 3:
                PlayOnce(CountDown);
                SetActive(h.PauseTimer3, true);
                break;
            case 2:
                PlayOnce(CountDown);
                SetActive(h.PauseTimer3, false);
                SetActive(h.PauseTimer2, true);
                break;
            case 1:
                PlayOnce(CountDown);
                SetActive(h.PauseTimer2, false);
                SetActive(h.PauseTimer1, true);
                break;
            case 0:
                SetActive(h.PauseTimer1, false);
                Unpause = false;
                var onPause = PauseInterface.IsAlive() ? PauseInterface!.GetComponent<GameMenu>() : null;
                if (onPause is not null) onPause.Unpause = false;
                h.Unpause = false;
                SetActive(h.PauseButton, true);
                SessionSounds.Of(World)?.Resume();
                World.Time.TimeScale = 1;
                return;
            default:
                return;
        }
        h._currentInt -= 1;
        h.KeyRepeatDelay = 1;
    }

    private void ContinueCountdown(SessionController sup)
    {
        ContinueTimer -= Time.UnscaledDeltaTime;
        if (ContinueTimer > 0) return;
        SetActive(RespIntAllComp, false);
        var r = R;
        if (r is null) return;
        r.ContinueTimerRunning -= Time.UnscaledDeltaTime;
        if (r.ContinueTimerRunning > 0) return;
        switch (r.ContinueSecondsShown)
        {
            case 3:
                PlayOnce(CountDown);
                SetActive(r.PauseTimer3, true);
                break;
            case 2:
                PlayOnce(CountDown);
                SetActive(r.PauseTimer3, false);
                SetActive(r.PauseTimer2, true);
                break;
            case 1:
                PlayOnce(CountDown);
                SetActive(r.PauseTimer2, false);
                SetActive(r.PauseTimer1, true);
                break;
            case 0:
                SetActive(r.PauseTimer1, false);
                IsRespawn = false;
                LivesAndContinues.Of(World)!.RespawnPlayer();
                sup.GetComponent<DeathScreen>()?.ResetALL();
                SetActive(RespawnInterface, false);
                SetActive(HudInterface, true);
                return;
            default:
                return;
        }
        r.ContinueSecondsShown -= 1;
        r.ContinueTimerRunning = 1;
    }

    /// <summary>Shows the highest rank the best score has reached, climbing one rank per frame.</summary>
    public void CheckRank()
    {
        int n = RankList.Count;
        if (n == 0) return;
        float best = World.Settings.GetFloat(AchievementProgress.SaveScorePP);
        LocalRankInt = Math.Clamp(LocalRankInt, 0, n - 1);
        if (LocalRankInt + 1 == n)
        {
            ShowRank(RankList[n - 1]);
            return;
        }
        if (best >= RankList[LocalRankInt].RankScore) ShowRank(RankList[LocalRankInt]);
        if (best >= RankList[LocalRankInt + 1].RankScore) LocalRankInt += 1;
    }

    private void ShowRank(Rank rank)
    {
        SetText(RankText, rank.RankName);
        if (RankImg.IsAlive()) RankImg!.Texture = rank.Picture;
    }

    // ------------------------------------------------------------------ controls

    // Screens reached from the home screen act only while no run is on, so a stray press during a run
    // can never lay a menu over it.
    private static bool RunIsOn(SessionController? sup) => sup is not null && sup.GameIsStart;

    public void FirstTimeRun()
    {
        if (RunIsOn(Sup)) return;
        World.Settings.SetInt(SessionController.FirstRunPP, 1);
        World.Settings.Save();
        World.Time.TimeScale = 1;
        SetActive(HomeInterface, true);
        HideAll(SettingInterface, FirstTimePlapInterface, HudInterface, HowToPlayUnterface, RespawnInterface, PauseInterface, CreditsInterface);
    }

    public void HomeButton()
    {
        if (RunIsOn(Sup)) return;
        World.Time.TimeScale = 1;
        Click();
        SetActive(HomeInterface, true);
        HideAll(SettingInterface, FirstTimePlapInterface, HudInterface, HowToPlayUnterface, RespawnInterface, PauseInterface, CreditsInterface);
    }

    public void SettingButton()
    {
        if (RunIsOn(Sup)) return;
        Click();
        SetActive(SettingInterface, true);
        HideAll(HomeInterface, HudInterface, HowToPlayUnterface, RespawnInterface, PauseInterface, CreditsInterface);
    }

    public void StartGameButton()
    {
        var sup = Sup;
        if (sup is null || sup.GameIsStart) return; // a second press must not start a second run
        if (SessionSounds.Of(World) is { } sounds) sounds.ExplosionsMuted = false;
        sup.StartGame();
        Click();
        HideAll(HomeInterface, SettingInterface);
        SetActive(HudInterface, true);
        HideAll(HowToPlayUnterface, RespawnInterface, PauseInterface, CreditsInterface);
    }

    public void PlayButton()
    {
        var sup = Sup;
        if (sup is null || sup.GameIsStart) return;
        if (SessionSounds.Of(World) is { } sounds) sounds.ExplosionsMuted = false;
        Click();
        sup.StartGame();
        SetActive(HudInterface, true);
        Entity.SetActive(false);
    }

    public void HowToPlayButton()
    {
        if (RunIsOn(Sup)) return;
        SetActive(CreditsInterface, false);
        Click();
        HideAll(HomeInterface, SettingInterface, HudInterface);
        SetActive(HowToPlayUnterface, true);
        HideAll(RespawnInterface, PauseInterface);
    }

    public void CreditsButton()
    {
        if (RunIsOn(Sup)) return;
        SetActive(CreditsInterface, true);
        Click();
        HideAll(HomeInterface, SettingInterface, HudInterface, HowToPlayUnterface, RespawnInterface, PauseInterface);
    }

    /// <summary>True while the player is driving: a run, the HUD up, no death and no countdown under way.</summary>
    private bool MayPause(SessionController sup)
    {
        if (!sup.GameIsStart || LivesAndContinues.Of(World)!.IsPlayerDie || !Shown(HudInterface) || Shown(RespawnInterface) || Shown(PauseInterface)) return false;
        var h = HudMenu;
        if (h is not null && h.Unpause) return false;
        var r = R;
        return r is null || !r.IsRespawn;
    }

    public void PauseGameButton()
    {
        var sup = Sup;
        if (sup is null || !MayPause(sup)) return;
        SessionSounds.Of(World)?.Pause();
        SetActive(PauseInterface, true);
        Click();
        HideAll(HomeInterface, SettingInterface, HudInterface, HowToPlayUnterface, RespawnInterface, CreditsInterface);
        World.Time.TimeScale = 0;
    }

    public void UnPauseButton()
    {
        if (!Shown(PauseInterface)) return;
        Click();
        var h = HudMenu;
        Unpause = true;
        _currentInt = 3;
        if (h is not null)
        {
            h.Unpause = true;
            h._currentInt = 3;
        }
        HideAll(PauseInterface, HomeInterface, SettingInterface);
        SetActive(HudInterface, true);
        if (h is not null) SetActive(h.PauseButton, false);
        HideAll(HowToPlayUnterface, CreditsInterface);
    }

    public void BackToMainMenuButton()
    {
        var sup = Sup;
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
        HideAll(PauseInterface, RespawnInterface, SettingInterface, HudInterface, HowToPlayUnterface);
        SessionSounds.Of(World)?.Resume();
    }

    // Leaving a run drops any countdown half-way, so none of them resumes by itself in the next run.
    private void CancelCountdowns()
    {
        foreach (var m in new[] { this, HudMenu, R, PauseInterface.IsAlive() ? PauseInterface!.GetComponent<GameMenu>() : null })
        {
            if (m is null) continue;
            m.Unpause = false;
            m.IsRespawn = false;
            m._currentInt = 0;
            SetActive(m.PauseTimer1, false);
            SetActive(m.PauseTimer2, false);
            SetActive(m.PauseTimer3, false);
        }
        var h = HudMenu;
        if (h is not null) SetActive(h.PauseButton, true);
    }

    public void RespawnButton()
    {
        Click();
        var sup = Sup;
        var home = sup is not null ? SessionScreens.Of(World)?.MainGameInterface : null;
        var main = home.IsAlive() ? home!.GetComponent<GameMenu>() : null;
        var onDeathScreen = main?.R ?? R;
        onDeathScreen?.RespawnCont();
    }

    public void RespawnCont()
    {
        var sup = Sup;
        // A continue needs the death screen up, a continue in hand and no countdown already running.
        if (sup is null || !Shown(RespawnInterface ?? Entity) || LivesAndContinues.Of(World)!.LivesLeft <= 0 || IsRespawn) return;
        var r = R ?? this;
        if (r.IsRespawn) return;
        Log("RespawnCont лог");
        ContinueTimer = 0;
        r.ContinueSecondsShown = 3;
        r.ContinueTimerRunning = 1;
        IsRespawn = true;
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

    public void PlaySound() => PlayOnce(SoundNewBestScore);

    // ------------------------------------------------------------------ helpers

    private void SwitchPremiumSkin(bool on)
    {
        var sup = Sup;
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

    private void SwitchStatBoost(bool on)
    {
        var sup = Sup;
        if (sup is null) return;
        sup.IsStatBoostOn = on;
        SetActive(OnStatBoostButton, !on);
        SetActive(OffStatBoostButton, on);
    }

    private void Click() => PlayOnce(SoundButton);

    private static void PlayOnce(AudioSource? source)
    {
        if (source.IsAlive() && !source!.IsPlaying) source.Play();
    }

    private static bool Shown(Entity? e) => e.IsAlive() && e!.ActiveSelf && e.ActiveInWorld;

    private static void SetActive(Entity? e, bool active)
    {
        if (e.IsAlive()) e!.SetActive(active);
    }

    private static void HideAll(params Entity?[] panels)
    {
        foreach (var p in panels) SetActive(p, false);
    }

    private static void SetText(Entity? e, string text)
    {
        var t = e.IsAlive() ? e!.GetComponent<UiText>() : null;
        if (t is not null) t.Text = text;
    }

    private static void MakeInteractable(Entity? e)
    {
        var b = e.IsAlive() ? e!.GetComponent<UiButton>() : null;
        if (b is not null) b.Interactable = true;
    }

    private static void CopySlider(UiSlider? from, UiSlider? to)
    {
        if (from.IsAlive() && to.IsAlive()) to!.SetValue(from!.Value);
    }

    /// <summary>A figure as the score texts show it: whole scores in full.</summary>
    public static string FormatFloat(float v) => ScoreKeeper.FloatText(v);
}
