/*
 * Plays the menus as a player would and checks what each screen then shows. Each test builds its
 * own UiFixture, launches the game or starts a run, taps buttons or sets scores and lives, steps
 * whole frames, and then reads the screens, the settings and the sounds. Sixty frames make one
 * second here, so a wait is measured by counting frames, even while the game's time scale is 0.
 * Saved values such as the best score are written before the step that reads them, because a run
 * measures itself against what stood when it began.
 */
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Session;
using Treadstorm.Game.Ui;

namespace Treadstorm.Game.Tests;

/// <summary>Screen flow, the two real-time countdowns, ranks, the new-record notice, the options and
/// the volume sliders, driven through the game's own screens.</summary>
public class MenuFlowTests
{
    /// <summary>
    /// That the welcome screen is done with is read from the saved flag, which must be 1 once its
    /// button has been tapped.
    /// </summary>
    [Fact]
    public void First_launch_shows_the_welcome_screen_and_its_button_leads_home_for_good()
    {
        using var f = new UiFixture(firstRun: true);
        f.Launch();
        Assert.True(UiFixture.Shown(f.Ui.FirstRun));
        Assert.False(UiFixture.Shown(f.Ui.Home));
        f.Tap(f.Ui.FirstRunButton);
        Assert.True(UiFixture.Shown(f.Ui.Home));
        Assert.False(UiFixture.Shown(f.Ui.FirstRun));
        Assert.Equal(1, f.World.Settings.GetInt(SessionController.FirstRunKey));
    }

    /// <summary>
    /// The countdown is stepped one frame at a time, noting the first frame in which each digit is
    /// up and the frame in which game time runs again. At 60 frames a second the 3 comes at once,
    /// the 2 near frame 61, the 1 near frame 121 and play near frame 181.
    /// </summary>
    [Fact]
    public void Resume_counts_three_two_one_in_real_time_while_the_game_stands_still()
    {
        using var f = new UiFixture();
        f.StartRun();
        f.Frames(30);
        f.Tap(f.Ui.PauseButton);
        Assert.True(UiFixture.Shown(f.Ui.Pause));
        Assert.Equal(0, f.World.Time.TimeScale);
        f.Frames(90); // a long look at the pause panel changes nothing
        // Taken while paused, so that every countdown frame can be held against it: the game clock
        // must not move until play resumes.
        double gameTime = f.World.Time.TimeSinceStart;

        // Clicked directly and not tapped, because a tap spends a frame between press and release.
        // The 3 can then be required in exactly frame 1.
        f.Ui.ResumeButton.Click();
        var h = f.Ui.HudMenu;
        // A -1 means not seen yet. The checks for a negative value keep the first frame of each
        // event and ignore the later frames in which the same digit is still up.
        int[] seen = { -1, -1, -1, -1 }; // frame at which 3, 2, 1 showed and play resumed
        // The limit leaves a second beyond the expected end. If play never resumes, the last entry
        // stays -1 and its range check fails, so the test cannot hang.
        for (int frame = 1; frame <= 240 && seen[3] < 0; frame++)
        {
            f.Frames(1);
            if (seen[0] < 0 && h.CountdownThree!.ActiveSelf) seen[0] = frame;
            if (seen[1] < 0 && h.CountdownTwo!.ActiveSelf) seen[1] = frame;
            if (seen[2] < 0 && h.CountdownOne!.ActiveSelf) seen[2] = frame;
            // The frame in which time starts again skips the checks below, since from then on the
            // clock may move and the pause button may return.
            if (f.World.Time.TimeScale > 0) seen[3] = frame;
            else
            {
                Assert.Equal(gameTime, f.World.Time.TimeSinceStart);
                Assert.False(h.PauseButton!.ActiveSelf, "the pause button is back before the countdown ended");
            }
        }
        Assert.Equal(1, seen[0]);
        // The upper bounds stand 2, 3 and 4 frames above whole seconds, since each step of the
        // countdown may overrun its second a little and the overruns add up.
        Assert.InRange(seen[1], 60, 62);
        Assert.InRange(seen[2], 120, 123);
        Assert.InRange(seen[3], 180, 184);
        Assert.True(h.PauseButton!.ActiveSelf);
        Assert.False(h.CountdownOne!.ActiveSelf);
        // Resuming must also lift the pause from the sounds and leave the main track playing, not
        // only restart the clock.
        Assert.False(SessionSounds.Of(f.Sup.World)!.SoundPaused);
        Assert.True(SessionSounds.Of(f.Sup.World)!.MainTrack!.IsPlaying);
    }

    /// <summary>
    /// Unlike the resume countdown, this one begins with a second without a digit, so 3, 2 and 1
    /// come near frames 60, 120 and 180 and play returns near frame 240.
    /// </summary>
    [Fact]
    public void Continue_takes_four_real_seconds_with_the_digits_at_one_two_and_three()
    {
        using var f = new UiFixture();
        f.StartRun();
        // Two continues in hand, so that using one leaves exactly 1 at the end.
        f.Lives.LivesLeft = 2;
        f.DieAndWaitForButtons();
        Assert.Equal(0, f.World.Time.TimeScale);
        var r = f.Ui.DeathMenu;
        var contents = r.DeathScreenContents!;

        f.Tap(f.Ui.ContinueButton);
        // The buttons and texts of the death screen must be gone as soon as the tap is done,
        // before the first digit appears.
        Assert.False(contents.ActiveSelf);
        int[] seen = { -1, -1, -1, -1 };
        for (int frame = 1; frame <= 300 && seen[3] < 0; frame++)
        {
            f.Frames(1);
            if (seen[0] < 0 && r.CountdownThree!.ActiveSelf) seen[0] = frame;
            if (seen[1] < 0 && r.CountdownTwo!.ActiveSelf) seen[1] = frame;
            if (seen[2] < 0 && r.CountdownOne!.ActiveSelf) seen[2] = frame;
            // Play counts as resumed when the death screen itself goes. While it is up, the game
            // must stand still in every frame.
            if (!f.Ui.Death.ActiveSelf) seen[3] = frame;
            else Assert.Equal(0, f.World.Time.TimeScale);
        }
        // The tap released one frame after the press; count from the release.
        Assert.InRange(seen[0], 59, 62);
        Assert.InRange(seen[1], 119, 123);
        Assert.InRange(seen[2], 179, 184);
        Assert.InRange(seen[3], 239, 245);
        Assert.Equal(1, f.World.Time.TimeScale);
        Assert.Equal(1, f.Lives.LivesLeft);
        Assert.True(f.Ui.Hud.ActiveSelf);
    }

    /// <summary>
    /// With no continues left the screen swaps its continue label for the game over label and hides
    /// the continue button. The way home must then end the run.
    /// </summary>
    [Fact]
    public void Without_continues_the_death_screen_says_game_over_and_offers_only_the_way_home()
    {
        using var f = new UiFixture();
        f.StartRun();
        f.Lives.LivesLeft = 0;
        f.DieAndWaitForButtons();
        var r = f.Ui.DeathMenu;
        Assert.True(r.GameOverLabel!.ActiveSelf);
        Assert.False(r.ContinueLabel!.ActiveSelf);
        Assert.False(f.Ui.ContinueButton.Entity.ActiveSelf);

        f.Tap(f.Ui.DeathHomeButton);
        Assert.True(UiFixture.Shown(f.Ui.Home));
        Assert.False(f.Sup.GameIsStart);
        // The death screen had stopped time, so leaving it for home has to set the time scale back
        // to 1.
        Assert.Equal(1, f.World.Time.TimeScale);
        f.Frames(30);
        f.Tap(f.Ui.StartButton);
        Assert.True(f.Sup.GameIsStart);
        // The run that ended had 0 continues. Starting a new one from home hands out 1 again.
        Assert.Equal(1, f.Lives.LivesLeft);
    }

    /// <summary>
    /// The rank shown is the last one whose score the saved best has reached: 1200 lies between
    /// 1000 and 5000 and gives Gunner at index 1, while 500 stays at index 0.
    /// </summary>
    [Theory]
    [InlineData(1200f, 1, "Gunner")]
    [InlineData(500f, 0, "Cadet")]
    [InlineData(6000f, 2, "Ace")]
    public void Home_screen_shows_the_highest_rank_reached(float best, int rank, string name)
    {
        using var f = new UiFixture();
        var home = f.Ui.HomeMenu;
        // The ranks are replaced by three with known thresholds, so the expected index does not
        // hang on the game's own list.
        home.RankList.Clear();
        home.RankList.Add(new Rank { Picture = "rank_0", RankName = "Cadet", RankScore = 0 });
        home.RankList.Add(new Rank { Picture = "rank_1", RankName = "Gunner", RankScore = 1000 });
        home.RankList.Add(new Rank { Picture = "rank_2", RankName = "Ace", RankScore = 5000 });
        f.World.Settings.SetFloat(AchievementProgress.BestScoreKey, best);
        // The home screen picks up the saved best while frames run, so a few are needed before
        // reading it.
        f.Frames(5);
        Assert.Equal(name, home.RankText!.GetComponent<UiText>()!.Text);
        // The pictures are numbered like the list, so this and the next check show that name,
        // picture and index all come from the same rank.
        Assert.Equal("rank_" + rank, home.RankImage!.Texture);
        Assert.Equal(rank, home.RankIndex);
    }

    /// <summary>
    /// The best starts at 1200, rank 1, and the run ends at 6000, past the 5000 of rank 2. The
    /// death screen announces the step, and the home screen takes it only when it is shown again.
    /// </summary>
    [Fact]
    public void Passing_the_next_rank_is_announced_on_the_death_screen_and_the_home_screen_then_climbs()
    {
        using var f = new UiFixture();
        var home = f.Ui.HomeMenu;
        home.RankList.Clear();
        home.RankList.Add(new Rank { Picture = "rank_0", RankName = "Cadet", RankScore = 0 });
        home.RankList.Add(new Rank { Picture = "rank_1", RankName = "Gunner", RankScore = 1000 });
        home.RankList.Add(new Rank { Picture = "rank_2", RankName = "Ace", RankScore = 5000 });
        f.World.Settings.SetFloat(AchievementProgress.BestScoreKey, 1200);
        f.Frames(5);
        Assert.Equal(1, home.RankIndex);

        f.Tap(f.Ui.StartButton);
        f.Lives.LivesLeft = 0;
        // Both the current and the highest score are set, as if the run had really reached 6000.
        f.Score.MaxScore = f.Score.CurrentScore = 6000;
        f.DieAndWaitForButtons();
        var notice = f.Ui.DeathRankMenu.NewRankText!;
        Assert.True(notice.ActiveInWorld);
        Assert.Equal(1, home.RankIndex);   // the index moves only while the home screen is up

        f.Tap(f.Ui.DeathHomeButton);
        f.Frames(3);
        Assert.Equal("Ace", home.RankText!.GetComponent<UiText>()!.Text);
        // It is enough that the notice is hidden either by itself or by the screen it belongs to.
        Assert.False(notice.ActiveSelf && notice.ActiveInWorld);
    }

    /// <summary>
    /// The jingle's PlayVersion is compared with its value before the record fell, so a second
    /// start shows up as a difference of 2 even if the sound is long over.
    /// </summary>
    [Fact]
    public void The_new_record_notice_plays_its_jingle_once_each_time_it_comes_up()
    {
        using var f = new UiFixture();
        // Must be saved before the run starts, as the notice compares the score with the best that
        // stood at that moment.
        f.World.Settings.SetFloat(AchievementProgress.BestScoreKey, 1000);
        f.StartRun();
        var notice = f.Ui.HudMenu.NewRecordText!;
        var jingle = f.Ui.HudMenu.RecordSound!;
        f.Score.MaxScore = 500;
        f.Frames(2);
        Assert.False(notice.ActiveSelf);
        int before = jingle.PlayVersion;

        // Passing the best that stood when the run began; the saved best follows the score from now
        // on, and the notice stays up for the rest of the run.
        f.Score.MaxScore = 1500;
        f.Frames(200); // longer than the jingle: it must not start over
        Assert.True(notice.ActiveSelf);
        Assert.Equal(1500, f.World.Settings.GetFloat(AchievementProgress.BestScoreKey));
        Assert.Equal(before + 1, jingle.PlayVersion);

        // The next run has to beat 1500.
        f.Sup.GamePaused();
        f.Sup.StartGame();
        // The saved best is now 1500, so 1200 stays silent although it would have beaten the 1000
        // of the first run. Only 2000 brings the notice and the second jingle.
        f.Score.MaxScore = 1200;
        f.Frames(2);
        Assert.False(notice.ActiveSelf);
        f.Score.MaxScore = 2000;
        f.Frames(2);
        Assert.True(notice.ActiveSelf);
        Assert.Equal(before + 2, jingle.PlayVersion);
    }

    /// <summary>
    /// Each option has two buttons in turn: the one that switches it on shows while it is off, and
    /// the other way round. The test goes there and back, for the premium skin and for the stat
    /// boost.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_option_shows_the_button_that_switches_it_back(bool premiumSkin)
    {
        using var f = new UiFixture();
        f.Launch();
        f.Tap(f.Ui.SettingsButton);
        Assert.True(UiFixture.Shown(f.Ui.Settings));
        var on = premiumSkin ? f.Ui.PremiumOn : f.Ui.BoostOn;
        var off = premiumSkin ? f.Ui.PremiumOff : f.Ui.BoostOff;
        // A local function and not a stored value, so that each check reads the option anew after
        // a tap.
        bool Option() => premiumSkin ? f.Sup.IsPremiumSkinOn : f.Sup.IsStatBoostOn;

        Assert.True(on.Interactable); // made pressable while the panel is up
        f.Tap(on);
        Assert.True(Option());
        Assert.False(on.Entity.ActiveSelf);
        Assert.True(off.Entity.ActiveSelf);
        f.Tap(off);
        Assert.False(Option());
        Assert.True(on.Entity.ActiveSelf);
        Assert.False(off.Entity.ActiveSelf);
    }

    /// <summary>
    /// Follows one volume from the pointer to the slider, to the sound itself, and to the twin
    /// slider on the other panel.
    /// </summary>
    [Fact]
    public void Dragging_a_volume_slider_sets_the_volume_in_that_frame_and_both_panels_agree()
    {
        using var f = new UiFixture();
        f.Launch();
        f.Tap(f.Ui.SettingsButton);
        var music = SessionSounds.Of(f.Sup.World)!.MusicVolume!;
        var rect = f.World.Ui.RectOf(music.Entity);
        var next = f.World.Input.Next;
        // A quarter of the way along the slider's width must give the value 0.25, whatever the
        // slider's size or place on the screen.
        next.PointerPosition = new(rect.X + rect.Width * 0.25f, rect.Center.Y);
        next.PointerDown = next.PointerHeld = true;
        f.Frames(1);
        Assert.Equal(0.25f, music.Value, 3);
        Assert.Equal(0.25f, SessionSounds.Of(f.Sup.World)!.MainTrack!.Volume, 3);
        // The pointer is still held, so this is a drag and not a new press. After the release the
        // value must stay at 0.9 and the pause panel's slider must have followed.
        next.PointerPosition = new(rect.X + rect.Width * 0.9f, rect.Center.Y);
        f.Frames(1);
        next.PointerHeld = false;
        next.PointerUp = true;
        f.Frames(1);
        Assert.Equal(0.9f, SessionSounds.Of(f.Sup.World)!.MainTrack!.Volume, 3);
        Assert.Equal(0.9f, SessionSounds.Of(f.Sup.World)!.PauseMusicVolume!.Value, 3);

        // An effect created later starts at the effects slider's volume, not its own, and follows the slider.
        var boom = f.World.CreateEntity("Boom");
        var source = boom.AddComponent<AudioSource>();
        source.Volume = 1;
        boom.AddComponent<EffectsVolume>();
        // The source was set to 1 above, so the next check would prove nothing if the slider stood
        // at 1 as well.
        Assert.NotEqual(1, SessionSounds.Of(f.Sup.World)!.GameSoundVolume!.Value);
        Assert.Equal(SessionSounds.Of(f.Sup.World)!.GameSoundVolume!.Value, source.Volume);
        SessionSounds.Of(f.Sup.World)!.GameSoundVolume!.SetValue(0.3f);
        f.Frames(1);
        Assert.Equal(0.3f, source.Volume, 3);

        // On the pause panel the pause sliders lead.
        f.Tap(f.Ui.BackButtons[0]); // settings -> home
        f.Tap(f.Ui.StartButton);
        f.Tap(f.Ui.PauseButton);
        // Set on the pause panel's slider only. The game's slider and the effect made earlier must
        // both take the value within one frame.
        SessionSounds.Of(f.Sup.World)!.PauseGameSoundVolume!.SetValue(0.55f);
        f.Frames(1);
        Assert.Equal(0.55f, SessionSounds.Of(f.Sup.World)!.GameSoundVolume!.Value, 3);
        Assert.Equal(0.55f, source.Volume, 3);
    }

    [Fact]
    public void The_service_buttons_open_the_game_panels_or_only_log_when_offline()
    {
        using var f = new UiFixture();
        f.Launch();
        // Reported before the panel opens, so that exactly one row is unlocked and the filter
        // below has one title to find.
        f.World.Services.ReportProgress(SessionContent.AchievementIds["Burst"], 100);
        f.Tap(f.Ui.AchievementsButton);
        Assert.True(f.Ui.Achievements.ActiveSelf);
        Assert.Equal(25, f.Ui.Services.Rows.Count);
        // Both sides are sorted, so the rows may come in any order, but each known id must have
        // exactly one row.
        Assert.Equal(SessionContent.AchievementIds.Values.Order(), f.Ui.Services.Rows.Select(r => r.Id).Order());
        Assert.Equal(new[] { "Burst" }, f.Ui.Services.Rows.Where(r => r.State!.Text == "UNLOCKED").Select(r => r.Title!.Text));
        Assert.Contains("показать ачивмент борды лог", f.S.Log);
        f.Tap(f.Ui.ServicesBackAchievements);
        Assert.False(f.Ui.Achievements.ActiveSelf);

        // The lower score goes in first, so the board has to sort: 5300 takes first place and 1200
        // second. Third place keeps its number but shows a dash and no date.
        f.World.Services.ReportScore(1200, f.Sup.LeaderboardId);
        f.World.Services.ReportScore(5300, f.Sup.LeaderboardId);
        f.Tap(f.Ui.LeaderboardButton);
        Assert.True(f.Ui.Leaderboard.ActiveSelf);
        Assert.Contains("показать лидер борды лог", f.S.Log);
        var board = f.Ui.Services;
        Assert.Equal(new[] { "5300", "1200", "-" }, board.ScoreLines.Take(3).Select(t => t.Text));
        Assert.Equal(new[] { "1.", "2.", "3." }, board.PlaceLines.Take(3).Select(t => t.Text));
        Assert.NotEqual("", board.DateLines[1].Text);
        Assert.Equal("", board.DateLines[2].Text);
        f.Tap(f.Ui.ServicesBackLeaderboard);

        // With no address set, privacy and authors open the game's own panels, over the credits.
        f.Tap(f.Ui.CreditsButton);
        f.Tap(f.Ui.PrivacyButton);
        Assert.True(UiFixture.Shown(f.Ui.Privacy));
        Assert.Contains("on this computer", f.Ui.Privacy.GetComponentsInChildren<UiText>().Single(t => t.Entity.Name == "Body").Text);
        f.Tap(f.Ui.PrivacyBack);
        Assert.False(UiFixture.Shown(f.Ui.Privacy));
        Assert.True(UiFixture.Shown(f.Ui.Credits));
        f.Tap(f.Ui.AuthorsButton);
        Assert.True(UiFixture.Shown(f.Ui.Authors));
        f.Tap(f.Ui.AuthorsBack);
        // Neither panel may have opened a web page on the way.
        Assert.Empty(f.S.App.OpenedUrls);
        f.Tap(f.Ui.BackButtons[^1]);

        // Offline, the buttons say so on screen for a moment.
        f.S.App.NetworkReachable = false;
        f.Tap(f.Ui.LeaderboardButton);
        Assert.False(f.Ui.Leaderboard.ActiveSelf);
        Assert.Contains("нет инета лог", f.S.Log);
        var notice = f.Ui.OfflineNotice.Text!;
        Assert.True(UiFixture.Shown(notice.Entity));
        Assert.Equal(GameMenu.OfflineText, notice.Text);
        // 200 frames are a little over three seconds, by which time the notice must have gone by
        // itself. The next press has to bring it up again.
        f.Frames(200);
        Assert.False(UiFixture.Shown(notice.Entity));
        f.Tap(f.Ui.AchievementsButton);
        Assert.False(f.Ui.Achievements.ActiveSelf);
        Assert.True(UiFixture.Shown(notice.Entity));
    }

    [Fact]
    public void The_hit_overlay_flares_on_each_hit_and_fades_away()
    {
        using var f = new UiFixture();
        f.StartRun();
        var overlay = SessionScreens.Of(f.Sup.World)!.VisualDamage!;
        // The overlay may be inactive before the first hit, so the search has to include inactive
        // entities.
        var picture = overlay.GetComponentInChildren<UiImage>(includeInactive: true)!;
        for (int hit = 0; hit < 2; hit++)
        {
            // Switching the overlay on is what starts the flare. It goes off first so that the
            // second pass is a real change too and starts again from 0.9.
            overlay.SetActive(false);
            overlay.SetActive(true);
            Assert.Equal(0.9f, picture.Color.A, 3);
            f.Frames(40);
            Assert.Equal(0f, picture.Color.A, 3);
        }
    }
}
