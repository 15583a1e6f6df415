/*
 * Checks the gun offer and the daily reward: which variant and gun they show, when their claim
 * buttons appear, what they pay and how they share the screen with the menu. Open, Popup, Close
 * and the two Rewardpopup helpers let one theory run the same steps on either popup, chosen by
 * "offer" or "daily". A test builds a RewardFixture, sets saved state through Prefs, opens a
 * popup, steps game time and taps buttons by the name of their bound method. Tests that span
 * launches build two fixtures in turn on one directory and stop the app in between, since the
 * store reaches the disk at that point.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Storage;
using Dinoscope.Engine.UI;
using Dinoscope.Game.content;
using Dinoscope.Game.frontend;

namespace Dinoscope.Game.Tests.rewards;

/// <summary>The gun offer and the daily reward over the real main menu, pressed through their buttons.</summary>
[Collection("World")]
public sealed class RewardPopupTests
{
    private static Watchvideoupgradescript Offer => Watchvideoupgradescript.Obj!;
    private static Dailyrewardscript Daily => Dailyrewardscript.Obj!;

    /// <summary>
    /// Builds the saved unlock string: one character per gun, '1' at the given indexes and '0'
    /// elsewhere, so Guns(0, 5) unlocks the first and the sixth. No arguments means all locked; an
    /// index outside 0 to GunCount - 1 throws.
    /// </summary>
    private static string Guns(params int[] unlocked)
    {
        var c = new string('0', Upgradepage.GunCount).ToCharArray();
        foreach (int i in unlocked) c[i] = '1';
        return new string(c);
    }

    /// <summary>Opens the popup of that kind as the scheduler would; false when it did not open.</summary>
    private static bool Open(string kind)
    {
        if (kind == "offer") return Offer.Open((int)Watchvideoupgradescript.Watchvideopopuptype.Levelcompeltebased);
        // The daily popup gives no answer here, so this path reports true regardless; a test has
        // to look at the popup itself to know it is up.
        Daily.EnableDailyrewardpopup();
        return true;
    }

    private static Rewardpopup Popup(string kind) => kind == "offer" ? Offer : Daily;

    private static void Close(string kind)
    {
        // Both ways call code directly instead of tapping, so a test can close a popup before its
        // close button has appeared.
        if (kind == "offer") Offer.Closebuttonfunction();
        else Daily.GameObject.SetActive(false);
    }

    private static int ShownVariant(Rewardpopup p)
    {
        // Collects the indexes of the active variants and insists on exactly one, so neither a
        // blank popup nor two overlapping variants can pass as a result.
        var on = Enumerable.Range(0, p.Rewardpopuptypes.Length).Where(i => p.Rewardpopuptypes[i]!.ActiveSelf).ToArray();
        Assert.Single(on);
        return on[0];
    }

    /// <summary>
    /// The claim buttons must appear and vanish together: none active gives false, all active gives
    /// true, and a mixture fails the test instead of being rounded to either answer.
    /// </summary>
    private static bool ClaimsShown(Rewardpopup p) => p.Allclaimsbuttons.Count(b => b!.ActiveSelf) switch
    {
        0 => false,
        var n when n == p.Allclaimsbuttons.Length => true,
        _ => throw new Xunit.Sdk.XunitException("only some claim buttons are shown"),
    };

    /// <summary>
    /// The rows fix the offer order as guns 5, 18, 22 at positions 0, 1, 2. With 0 and 18 unlocked
    /// the search still lands on 5, as it takes the first locked gun of the list and not the one
    /// after the last unlocked. With the whole list unlocked the index is -1 and the popup stays
    /// shut.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 5, 18, 22 }, false, -1, 0)]
    [InlineData(new[] { 0 }, true, 5, 0)]
    [InlineData(new[] { 0, 5 }, true, 18, 1)]
    [InlineData(new[] { 0, 5, 18 }, true, 22, 2)]
    [InlineData(new[] { 0, 18 }, true, 5, 0)]
    public void The_offer_shows_the_first_listed_gun_still_locked_with_its_picture_or_does_not_open(int[] unlocked, bool opens, int gun, int position)
    {
        using var f = new RewardFixture();
        Prefs.SetString(Upgradepage.Gunsunlocked, Guns(unlocked));
        Assert.Equal(opens, Offer.Open((int)Watchvideoupgradescript.Watchvideopopuptype.Levelcompeltebased));
        Assert.Equal(opens, Offer.GameObject.ActiveSelf);
        Assert.Equal(gun, Offer.Upgradeindex);
        // For an offer that does not open, the position in the row is a filler and is not
        // compared.
        if (!opens) return;
        Assert.Equal(position, Offer.Gunindexvalue);
        var picture = Offer.Allweaponsimgs[position];
        Assert.NotNull(picture);
        // Same asks for the very sprite object, so each image slot must have been set from the
        // list entry at this position.
        Assert.All(Offer.Allgunimagesinpopup, img => Assert.Same(picture, img!.Sprite));
        Assert.All(Offer.Allgunnamesinpopup, t => Assert.Equal(Dinoscope.Game.content.guns.GunCatalogue.Get(gun).Name.ToUpperInvariant(), t!.Value));
        // Opening the offer also marks the launch popup as used, the flag that later holds back
        // the daily reward.
        Assert.True(f.Ads.Sessionpopupopened);
    }

    [Fact]
    public void Each_offered_gun_has_its_own_side_on_picture()
    {
        using var f = new RewardFixture();
        var pictures = Offer.Allweaponsimgs;
        // Pictures and gun indexes are matched by position, so a gun added to one list needs an
        // entry in the other.
        Assert.Equal(Offer.Watchvideoupgradesindexes.Length, pictures.Length);
        var seen = new List<byte[]>();
        foreach (var p in pictures)
        {
            Assert.NotNull(p!.Pixels);
            int w = p.PixelWidth, h = p.PixelHeight;
            // The limits start inverted so that the first solid pixel sets all four. A picture
            // without solid pixels keeps maxX at -1 and minX at w, and its negative width then
            // fails the first shape check.
            int minX = w, maxX = -1, minY = h, maxY = -1, solid = 0;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // Four bytes per pixel, row after row, with the fourth taken as opacity: pixel
                    // (2, 1) of a picture 10 wide is read at (10 + 2) * 4 + 3 = 51. Below 128 it
                    // counts as see-through.
                    if (p.Pixels![(y * w + x) * 4 + 3] < 128) continue;
                    solid++;
                    minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
                }
            // a rifle seen from the side: long and low, filling the width, and far from a filled box
            Assert.True(maxX - minX > 0.85 * w, $"{p.Name} spans only {maxX - minX} of {w}");
            // Measured on the box around the solid pixels: a span of 200 across allows a height
            // below 80.
            Assert.True(maxX - minX > 2.5 * (maxY - minY), $"{p.Name} is {maxX - minX}x{maxY - minY}, not a rifle's shape");
            Assert.InRange(solid / (double)(w * h), 0.08, 0.6);
            // Compares the pixel bytes with those of the earlier pictures, so one drawing used
            // under two names is caught.
            Assert.DoesNotContain(seen, other => other.AsSpan().SequenceEqual(p.Pixels));
            seen.Add(p.Pixels!);
        }
    }

    [Theory]
    [InlineData("offer", "Watchvideoupgradepopup")]
    [InlineData("daily", "Dailyrewardpopup")]
    public void The_variants_take_turns_across_openings_and_launches_one_at_a_time(string kind, string key)
    {
        // A fresh directory means no stored variant from an earlier run, which is why the sequence
        // can be expected to begin at 0.
        string dir = Path.Combine(Path.GetTempPath(), "dinoscope-test-" + Guid.NewGuid().ToString("N"));
        var shown = new List<int>();
        try
        {
            for (int launch = 0; launch < 2; launch++)
            {
                using var f = new RewardFixture(dir);
                for (int i = 0; i < 2; i++)
                {
                    Assert.True(Open(kind));
                    shown.Add(ShownVariant(Popup(kind)));
                    // The stored number is the variant for the next opening. After the first
                    // opening shown.Count is 1 and the key holds 1; after the second it is back at
                    // 0, ready for the next launch.
                    Assert.Equal(shown.Count % 2, Prefs.GetInt(key));
                    Close(kind);
                }
                // the store is on disk only when the run ends
                f.Game.App.Stop();
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
        Assert.Equal(new[] { 0, 1, 0, 1 }, shown);
    }

    [Fact]
    public void A_stored_variant_past_the_last_starts_over_at_the_first()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dinoscope-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block disposes the first fixture before the second one opens the same directory.
            using (var first = new RewardFixture(dir))
            {
                // One value too high and one negative, so both ends of the range are covered.
                Prefs.SetInt("Dailyrewardpopup", 7);
                Prefs.SetInt("Watchvideoupgradepopup", -3);
                first.Game.App.Stop();
            }
            using var f = new RewardFixture(dir);
            // The bad numbers are already replaced by 0 after the launch, before either popup has
            // been opened.
            Assert.Equal((0, 0), (Daily.Popuptype, Offer.Popuptype));
            Daily.EnableDailyrewardpopup();
            Assert.Equal(0, ShownVariant(Daily));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Theory]
    [InlineData("offer")]
    [InlineData("daily")]
    public void Claim_buttons_pop_up_after_three_seconds_open_not_while_a_menu_ad_is_up_and_open_time_carries_over(string kind)
    {
        using var f = new RewardFixture();
        var p = Popup(kind);
        Assert.True(Open(kind));
        Assert.True(p.Popupopened);
        f.Game.StepSeconds(2.0);
        Assert.False(ClaimsShown(p));

        // a menu ad over the popup holds the count
        f.Ads.IsMenuadloaded = true;
        // If these 2 seconds counted, the total would be 4.0 and the buttons would be up. As they
        // do not, the count goes on from 2.0 to 2.5 and then to 3.1, just past the delay.
        f.Game.StepSeconds(2.0);
        Assert.False(ClaimsShown(p));
        f.Ads.IsMenuadloaded = false;
        f.Game.StepSeconds(0.5);
        Assert.False(ClaimsShown(p));
        f.Game.StepSeconds(0.6);
        Assert.True(ClaimsShown(p));
        // they pop up from nothing
        Assert.True(p.Allclaimsbuttons[0]!.Transform.LocalScale.X < 1f);
        f.Game.StepSeconds(0.5);
        Assert.All(p.Allclaimsbuttons, b => Assert.Equal(Vector3.One, b!.Transform.LocalScale));

        // time open in an opening that closes counts towards the next one
        Close(kind);
        Assert.True(Open(kind));
        Assert.False(ClaimsShown(p));
        // The count is read instead of taken as zero, because the popup stayed open for a while
        // after its buttons had appeared.
        float before = p.timervalue;
        f.Game.StepSeconds(2.0);
        Close(kind);
        Assert.Equal(before + 2f, p.timervalue, 1);
        // Time spent closed must not count: 5 more seconds would carry the timer past the delay
        // and make the remainder below negative.
        f.Game.StepSeconds(5.0);
        Assert.True(Open(kind));
        float left = Rewardpopup.Claimdelay - p.timervalue;
        Assert.InRange(left, 0.2f, 1.0f);
        // Stops 0.1 seconds before the remainder is used up and then goes 0.1 past it. With 0.6
        // left, the buttons are still hidden at 0.5 and shown at 0.7.
        f.Game.StepSeconds(left - 0.1);
        Assert.False(ClaimsShown(p));
        f.Game.StepSeconds(0.2);
        Assert.True(ClaimsShown(p));
    }

    [Fact]
    public void A_drop_cut_short_by_the_next_opening_still_comes_to_rest_in_place()
    {
        using var f = new RewardFixture();
        var claim = Dinoscope.Game.ads.CoinsClaimPopHandler.instance!;
        claim.Open(10, Dinoscope.Game.ads.AdManager.RewardDescType.Rating);
        // 0.1 seconds catches the panel in mid-drop, so the second opening has to take over a
        // movement that is still running.
        f.Game.StepSeconds(0.1);
        claim.Open(20, Dinoscope.Game.ads.AdManager.RewardDescType.Rating);
        // Variants alternate from 0, so the three openings below show 0, 1, 0 and the third one
        // drops the same panel whose first drop was cut short.
        var first = Offer.Rewardpopuptypes[0]!;
        Assert.True(Open("offer"));
        f.Game.StepSeconds(0.1);
        Close("offer");
        Assert.True(Open("offer"));
        Close("offer");
        Assert.True(Open("offer"));
        Assert.True(first.ActiveSelf);
        f.Game.StepSeconds(0.6);
        Assert.Equal(Vector2.Zero, RectTransform.Of(claim.PopUp!).AnchoredPosition);
        Assert.Equal(Vector2.Zero, RectTransform.Of(first).AnchoredPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_offer_unlocks_and_selects_its_gun_for_a_watched_video_and_stays_open_after_a_skipped_one(bool watched)
    {
        using var f = new RewardFixture();
        // With gun 0 alone unlocked, the offer is certain to be gun 5, which the checks below rely
        // on.
        Prefs.SetString(Upgradepage.Gunsunlocked, Guns(0));
        bool released = false;
        // This callback stands for the way on to the next level; the popup must run it once the
        // offer is settled, by a watched video or by closing.
        f.Ads.UpgradeSuccessEvent = () => released = true;
        Assert.True(Offer.Open((int)Watchvideoupgradescript.Watchvideopopuptype.Levelcompeltebased));
        f.Game.StepSeconds(0.5);
        f.Tap(nameof(Watchvideoupgradescript.WatchvideoUpgradebuttonfunction));
        f.Ads.VideoWatchedSuccessfully(watched);

        Assert.Equal(watched ? Guns(0, 5) : Guns(0), Prefs.GetString(Upgradepage.Gunsunlocked));
        Assert.Equal(watched ? 5 : 0, Upgradepage.Gunindexvalue);
        Assert.Equal(!watched, Offer.GameObject.ActiveSelf);
        Assert.Equal(watched, released);
        // The reward is the gun itself, so no coins may be booked in either case.
        Assert.Empty(f.CoinDeltas());
        if (watched) return;

        // the late "no thanks" closes it and lets the level go on
        f.Game.StepSeconds(3.1);
        f.Tap(nameof(Watchvideoupgradescript.Closebuttonfunction));
        Assert.False(Offer.GameObject.ActiveSelf);
        Assert.True(released);
        // Closing also clears the callback, so a later ending cannot let the same level go on
        // twice.
        Assert.Null(f.Ads.UpgradeSuccessEvent);
        Assert.Equal(("Watchvideoupgradepopup", false), f.Popups().Last());
    }

    [Theory]
    [InlineData(nameof(Dailyrewardscript.ClaimRewardbuttonfunction), null, 1000)]
    [InlineData(nameof(Dailyrewardscript.Watchvideorewardbuttonfunction), true, 2000)]
    [InlineData(nameof(Dailyrewardscript.Watchvideorewardbuttonfunction), false, 0)]
    public void The_daily_reward_pays_exactly_1000_or_2000_for_a_video_and_the_menu_shows_the_balance(string button, bool? watched, int paid)
    {
        using var f = new RewardFixture();
        // The 5 coins already owned show that the reward is added to the balance and does not
        // replace it.
        Upgradepage.Addcash(5);
        Daily.EnableDailyrewardpopup();
        f.Game.StepSeconds(3.6); // the claim button has popped up
        f.Tap(button);
        // A null outcome marks the plain claim, where no video is involved and the tap alone must
        // pay.
        if (watched is bool w) f.Ads.VideoWatchedSuccessfully(w);
        f.Game.Step();

        Assert.Equal(5 + paid, Upgradepage.CheckCash());
        Assert.Equal(paid > 0 ? new[] { paid } : Array.Empty<int>(), f.CoinDeltas());
        Assert.Equal(paid == 0, Daily.GameObject.ActiveSelf);
        // Grouped by the invariant culture, 5 + 1000 must read "1,005" whatever the language of
        // the machine.
        if (paid > 0) Assert.Equal((5 + paid).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), Menupage.Obj!.Availablecointstext!.Value);
    }

    [Fact]
    public void A_video_that_ends_after_the_daily_reward_was_claimed_pays_nothing_more()
    {
        using var f = new RewardFixture();
        Daily.EnableDailyrewardpopup();
        f.Game.StepSeconds(0.5);
        // no network shows the video; the player takes the plain coins instead
        f.Tap(nameof(Dailyrewardscript.Watchvideorewardbuttonfunction));
        f.Game.StepSeconds(3.1);
        f.Tap(nameof(Dailyrewardscript.ClaimRewardbuttonfunction));
        // The earlier video tap is still open at this point. Its late success must find the reward
        // already taken, or 2000 would come on top of the 1000.
        f.Ads.VideoWatchedSuccessfully(true);
        Assert.Equal(1000, Upgradepage.CheckCash());
        Assert.Equal(new[] { 1000 }, f.CoinDeltas());
    }

    [Fact]
    public void A_popup_takes_the_taps_and_the_keys_meant_for_the_page_behind_and_Escape_closes_it_once_it_may_close()
    {
        using var f = new RewardFixture();
        Daily.EnableDailyrewardpopup();
        f.Game.StepSeconds(0.6);
        Assert.Same(Daily.GameObject, Pagemechanics.Current);
        // the menu's play button lies under the dim
        var play = UISystem.Current.FindBoundButton(nameof(Menupage.ShowChallengespage));
        Assert.NotNull(play);
        // Taps the bare screen point, so whatever lies on top there receives it; a tap by button
        // name would not show that the popup covers the menu.
        f.TapAt(play!.RectTransform.ScreenRect.Center);
        f.Game.StepSeconds(1.0);
        Assert.False(Missionselectionpage.Obj!.GameObject.ActiveSelf);
        Assert.True(Daily.Popupopened);
        Daily.GameObject.SetActive(false);
        Assert.Same(Menupage.Obj!.GameObject, Pagemechanics.Current);

        // Escape closes the claim popup, but only once its close button is up
        var claim = Dinoscope.Game.ads.CoinsClaimPopHandler.instance!;
        claim.Open(10, Dinoscope.Game.ads.AdManager.RewardDescType.Rating);
        // One second is before the close button's 2.5 second wait, so Escape must be ignored; the
        // later 2.2 bring the total to 3.2.
        f.Game.StepSeconds(1.0);
        f.Press(Dinoscope.Engine.Input.Key.Escape);
        Assert.True(claim.GameObject.ActiveSelf);
        f.Game.StepSeconds(2.2);
        f.Press(Dinoscope.Engine.Input.Key.Escape);
        Assert.False(claim.GameObject.ActiveSelf);
        Assert.Same(Menupage.Obj!.GameObject, Pagemechanics.Current);
    }

    [Fact]
    public void The_scheduler_opens_the_offer_after_a_listed_level_holding_the_way_out_and_then_no_daily_reward_in_that_launch()
    {
        using var f = new RewardFixture();
        Prefs.SetString(Upgradepage.Gunsunlocked, Guns(0));
        f.Ads.Watchvideoupgradelevelcomplete.Add(4);
        // Puts the session count at the daily reward's own threshold, so that its absence below
        // comes from the offer and not from too few launches.
        f.Ads.SessionCount = f.Ads.DailyRewardStartFromSessionCount;
        int calls = 0;
        f.Ads.CheckUpgradeUnlockPopup(4, () => calls++);
        Assert.True(Offer.Popupopened);
        // The callback is held while the offer is up and runs exactly once when it closes.
        Assert.Equal(0, calls);
        f.Game.StepSeconds(3.6);
        f.Tap(nameof(Watchvideoupgradescript.Closebuttonfunction));
        Assert.Equal(1, calls);

        // one launch popup per launch: the offer was it
        f.Ads.Opensessionbasedpopups();
        Assert.False(Daily.Popupopened);
        // Clearing the flag is the sole change before the second attempt, which proves that the
        // flag was what held the daily reward back.
        f.Ads.Sessionpopupopened = false;
        f.Ads.Opensessionbasedpopups();
        Assert.True(Daily.Popupopened);
        Assert.Equal(Prefs.GetInt("SessionCount"), Daily.Sessioncount);

        // the run's last state names the popup that is up
        f.Game.App.Stop();
        // Single also demands that the run leaves exactly one state record, read after the stop
        // because it is written at the end.
        var state = f.Of("state").Single();
        Assert.Equal(new[] { Dailyrewardscript.Tracename }, state.GetProperty("popups").EnumerateArray().Select(e => e.GetString()));
    }
}
