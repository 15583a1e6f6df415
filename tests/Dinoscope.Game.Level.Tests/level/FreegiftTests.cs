/*
 * Checks the free gift that opens over the complete screen: three packs, of which the player taps
 * one for coins or a gun. OpenGift wins a level and waits until the packs take taps; the tests
 * then swap in a chosen random stream, tap a pack and step through the flips and the reveal.
 * Freegiftpopup.Draw makes a number, Prize turns it into one of three prizes and Coins gives the
 * sum. The store string in Prefs has to be set before the gift opens, because it decides which gun
 * is on offer.
 */
using System.Numerics;
using System.Text.Json;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Storage;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;
using Dinoscope.Game.content;
using Dinoscope.Game.content.guns;
using Dinoscope.Game.frontend;
using Dinoscope.Game.level;

namespace Dinoscope.Game.Tests.level;

[Collection("World")]
public sealed class FreegiftTests
{
    /// <summary>
    /// Builds the stored form of gun ownership, one character per gun with '1' for owned. Owned(0,
    /// 1, 2, 5) begins "111001", so gun 3 is the first locked one; Owned() locks them all.
    /// </summary>
    private static string Owned(params int[] guns)
    {
        var chars = new string('0', Upgradepage.GunCount).ToCharArray();
        foreach (int g in guns) chars[g] = '1';
        return new string(chars);
    }

    private static readonly string AllOwned = new('1', Upgradepage.GunCount);

    /// <summary>A stream whose first draw gives <paramref name="prize"/> while a gun is still locked.</summary>
    private static Random DrawsGiving(int prize)
    {
        // Tries seeds until one gives the prize, then returns a new Random on that seed, because
        // the one tested has already spent its first draw. A gun takes 3 of 99 numbers, so it may
        // need some dozens of tries. The prize has to be one that Prize can return, or the search
        // does not end.
        for (int seed = 1; ; seed++)
            if (Freegiftpopup.Prize(Freegiftpopup.Draw(true, new Random(seed))) == prize) return new Random(seed);
    }

    /// <summary>The level is won and the gift has opened over the complete screen, its packs ready.</summary>
    private static Freegiftpopup OpenGift(LevelFixture f)
    {
        f.StartPlaying();
        f.Ui.ShowLevelComplete();
        // The gift waits two seconds after the complete screen and then plays its entrance; the
        // two extra tenths are margin.
        f.Game.StepSeconds(2.1 + Freegiftpopup.Entrancetime + 0.1);
        var gift = f.Ui.Freegiftpopup!.GetComponent<Freegiftpopup>()!;
        Assert.True(gift.GameObject.ActiveInHierarchy);
        // Until this flag is set the packs are not ready for a tap, so every caller depends on it.
        Assert.True(gift.Checkbuttonnow);
        return gift;
    }

    [Fact]
    public void The_gifts_of_one_run_draw_on_from_one_stream_that_the_seed_repeats()
    {
        const int seed = 9;
        using var f = new LevelFixture(3, o => o.Seed = seed);
        var draws = new List<int>();
        for (int scene = 0; scene < 3; scene++)
        {
            // Later rounds reload the scene within the same game, which gives a new popup but must
            // not start its random numbers over.
            if (scene > 0)
            {
                f.Game.World.Scenes.LoadSceneImmediate(LevelFixture.SceneName);
                f.Game.Step();
            }
            // The number is drawn directly from the popup's stream without tapping a pack, so each
            // round uses up exactly one draw.
            draws.Add(Freegiftpopup.Draw(true, OpenGift(f).Draws));
        }
        // The expected stream is seeded from the game's seed: for 9 that is 9 * 31 + 7 = 286. A
        // stream restarted with each scene would repeat its first number and fail the comparison.
        var run = new Random(unchecked(seed * 31 + 7));
        Assert.Equal(Enumerable.Range(0, 3).Select(_ => Freegiftpopup.Draw(true, run)), draws);
    }

    /// <summary>
    /// Press and release each get a frame of their own, as a real touch would, and each slot has
    /// its own finger number.
    /// </summary>
    private static void TapPack(LevelFixture f, Freegiftpopup gift, int slot)
    {
        var at = RectTransform.Of(gift.Allpacks[slot]!).ScreenRect.Center;
        f.Input.FingerDown(70 + slot, at);
        f.Game.Step();
        f.Input.FingerUp(70 + slot);
        f.Game.Step();
    }

    /// <summary>A face flips from zero width: a wrapping label would break there ("2,0" over "00") while it grows.</summary>
    [Fact]
    public void No_label_on_a_flipping_pack_wraps()
    {
        using var f = new LevelFixture(3);
        var gift = OpenGift(f);
        // The prizes lie inactive behind their covers until the flip, so inactive labels have to
        // be included.
        var labels = gift.Allpacks.SelectMany(p => p!.GetComponentsInChildren<Text>(includeInactive: true)).ToList();
        // Finding the 2000-coin label first proves that the search reached the hidden prizes;
        // without it the wrap check could pass on labels that do not matter.
        Assert.Contains(labels, l => l.Value == CoinText.Of(Freegiftpopup.Coins(1)));
        Assert.All(labels, l => Assert.False(l.WordWrap, $"{l.Name} \"{l.Value}\" wraps"));
    }

    [Fact]
    public void Each_draw_names_its_prize_and_over_every_coin_draw_the_split_is_50_to_46()
    {
        // the edges of each band
        foreach (var (a, prize) in new[] { (1, 0), (50, 0), (51, 1), (96, 1), (97, 2), (99, 2) })
            Assert.Equal(prize, Freegiftpopup.Prize(a));
        Assert.Equal((1000, 2000, 0), (Freegiftpopup.Coins(0), Freegiftpopup.Coins(1), Freegiftpopup.Coins(2)));
        // Every number from 1 to 96 is tried once, so the split is counted exactly and not
        // estimated: 1 to 50 give prize 0, and 51 to 96 give prize 1.
        var bands = Enumerable.Range(1, 96).GroupBy(Freegiftpopup.Prize).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(new Dictionary<int, int> { [0] = 50, [1] = 46 }, bands);

        // and the draws themselves stay inside their range
        var random = new Random(11);
        // With nothing left to unlock the range stops at 96, which leaves out 97 to 99, the gun's
        // numbers. In 20000 draws both ends of the range turn up practically for certain, and the
        // fixed seed keeps the result the same on each run.
        var owned = Enumerable.Range(0, 20000).Select(_ => Freegiftpopup.Draw(false, random)).ToArray();
        var locked = Enumerable.Range(0, 20000).Select(_ => Freegiftpopup.Draw(true, random)).ToArray();
        Assert.Equal((1, 96), (owned.Min(), owned.Max()));
        Assert.Equal((1, 99), (locked.Min(), locked.Max()));
    }

    [Fact]
    public void With_every_gun_owned_many_openings_pay_only_coins_about_50_to_46()
    {
        using var f = new LevelFixture(3);
        Prefs.SetString(Upgradepage.Gunsunlocked, AllOwned);
        var gift = OpenGift(f);
        // An index of -1 means that there is no locked gun to offer.
        Assert.Equal(-1, gift.Guninxednum);
        Assert.Equal("ALL RIFLES OWNED", gift.Gunname!.Value);

        // A fixed seed makes the counts below the same on every run; the allowed 150 either way is
        // a little over four standard deviations.
        gift.Draws = new Random(5);
        const int openings = 4800;
        int small = 0, big = 0;
        for (int i = 0; i < openings; i++)
        {
            // Switching the popup off and on starts a new opening, and Enablebuttonnow makes it
            // ready without waiting for the entrance, so thousands of openings stay quick.
            gift.GameObject.SetActive(false);
            gift.GameObject.SetActive(true);
            gift.Enablebuttonnow();
            int before = Upgradepage.CheckCash();
            // The tapped pack changes from round to round, so a payment that depended on the slot
            // would upset the split.
            gift.CheckButtonfunc(i % 3);
            int paid = Upgradepage.CheckCash() - before;
            Assert.Contains(gift.showpacknumber, new[] { 0, 1 });
            if (paid == 1000) small++;
            else if (paid == 2000) big++;
            else Assert.Fail($"opening {i} paid {paid}");
        }
        Assert.Equal(AllOwned, Prefs.GetString(Upgradepage.Gunsunlocked));
        // 50/96 of 4800 is 2500, one standard deviation about 35
        Assert.InRange(small, 2500 - 150, 2500 + 150);
        Assert.Equal(openings, small + big);
    }

    /// <summary>
    /// The rows cover each prize on the first pack, and then the gun and the small prize on other
    /// packs, since the tapped slot must not decide what is won.
    /// </summary>
    [Theory]
    [InlineData(Freegiftpopup.Smallprize, 0)]
    [InlineData(Freegiftpopup.Bigprize, 0)]
    [InlineData(Freegiftpopup.Gunprize, 0)]
    [InlineData(Freegiftpopup.Gunprize, 2)]
    [InlineData(Freegiftpopup.Smallprize, 1)]
    public void The_tapped_pack_holds_the_drawn_prize_coins_are_paid_on_the_tap_and_a_gun_on_the_reveal(int prize, int slot)
    {
        using var f = new LevelFixture(3);
        var lines = new List<string>();
        // Written is a static event, so the handler is removed in the finally block; otherwise it
        // would go on collecting lines from later tests.
        Trace.Written += lines.Add;
        try
        {
            // gun 3 is the first locked one
            Prefs.SetString(Upgradepage.Gunsunlocked, Owned(0, 1, 2, 5));
            var gift = OpenGift(f);
            Assert.Equal(3, gift.Guninxednum);
            // Gun numbers count from 0 but picture names from 1, so gun 3 shows picture 4.
            Assert.Same(SpriteLibrary.Load("Gunsimages/4"), gift.Gunimg!.Sprite);
            Assert.NotNull(gift.Gunimg.Sprite);
            Assert.Equal(GunCatalogue.Get(3).Name.ToUpperInvariant(), gift.Gunname!.Value);

            int cash = Upgradepage.CheckCash();
            // The stream can still be replaced after the gift has opened, because the prize is
            // drawn only when a pack is tapped.
            gift.Draws = DrawsGiving(prize);
            TapPack(f, gift, slot);

            // paid at once; the gun waits for the reveal
            int coins = Freegiftpopup.Coins(prize);
            Assert.Equal(cash + coins, Upgradepage.CheckCash());
            Assert.Equal(CoinText.Of(cash + coins), f.Ui.Totalcoinstext!.Value);
            // True means locked: right after the tap even a won gun has not been handed over.
            Assert.True(Upgradepage.CheckGunLockStatus(3));
            Assert.False(gift.Blackscreen!.ActiveSelf);
            Assert.Equal(prize, gift.showpacknumber);
            Assert.Equal(slot, gift.showsetnumber);
            // The drawn prize has been moved under the tapped pack, so Allsets follows the slots
            // and no longer a fixed order of prizes.
            Assert.Same(gift.Allpacks[slot]!.Transform, gift.Allsets[slot]!.Transform.Parent);
            Assert.Equal(prize == Freegiftpopup.Gunprize ? "Gun" : prize == 0 ? "Smallcoins" : "Bigcoins", gift.Allsets[slot]!.Name);
            // the other two packs still hold one prize each
            Assert.Equal(3, gift.Allsets.Select(s => s!.Transform.Parent).Distinct().Count());
            if (coins > 0)
            {
                // The trace holds a line for each coin change, and the last of them has to be this
                // payment.
                var paid = lines.Select(l => JsonDocument.Parse(l).RootElement).Last(e => e.GetProperty("ev").GetString() == "coins");
                Assert.Equal(coins, paid.GetProperty("delta").GetInt32());
            }

            // a second tap in the same opening pays nothing more
            TapPack(f, gift, (slot + 1) % 3);
            Assert.Equal(cash + coins, Upgradepage.CheckCash());

            // a flip shows one side at a time: the prize stays edge-on while its cover is still turning
            f.Game.StepSeconds(Freegiftpopup.Coverfliptime * 0.5);
            Assert.True(gift.Allcoverimages[slot]!.GameObject.ActiveSelf);
            Assert.False(gift.Allsets[slot]!.ActiveSelf);
            // Twice the cover time lets the other covers turn away and their prizes turn in after
            // them; the last 0.05 is margin.
            f.Game.StepSeconds(Freegiftpopup.Othercoversdelay + Freegiftpopup.Othercoverstime * 2 + 0.05);
            Assert.All(gift.Allcoverimages, c => Assert.False(c!.GameObject.ActiveSelf));
            Assert.All(gift.Allsets, set => Assert.True(set!.ActiveSelf && MathF.Abs(set.Transform.LocalScale.X - 1f) < 1e-3f));
            f.Game.StepSeconds(Freegiftpopup.Revealdelay + Freegiftpopup.Revealgrowdelay + Freegiftpopup.Revealmovetime);
            Assert.True(gift.Blackscreen.ActiveSelf);
            var pack = gift.Allpacks[slot]!.Transform;
            Assert.Equal(0f, pack.LocalPosition.X, 2);
            Assert.Equal(Freegiftpopup.Revealscale, pack.LocalScale.X, 2);
            // By now the reveal has finished, and the gun's lock must have opened for the gun
            // prize and for no other.
            Assert.Equal(prize == Freegiftpopup.Gunprize, !Upgradepage.CheckGunLockStatus(3));
            if (prize == Freegiftpopup.Gunprize) Assert.Equal(3, Upgradepage.Gunindexvalue);
            Assert.Equal(prize != Freegiftpopup.Gunprize, gift.Coineffect!.ActiveSelf);
            // The reveal only shows the coins; the balance is still the one reached by the tap.
            Assert.Equal(cash + coins, Upgradepage.CheckCash());

            f.Game.StepSeconds(Freegiftpopup.Finaldisplaytime);
            Assert.False(gift.GameObject.ActiveSelf);
            Assert.True(f.Ui.Levelcompleteset!.ActiveSelf);
        }
        finally { Trace.Written -= lines.Add; }
    }

    [Fact]
    public void A_damaged_store_with_gun_0_locked_still_shows_gun_0s_picture_as_the_prize()
    {
        using var f = new LevelFixture(3);
        // Nothing is owned here, not even gun 0. Its index of 0 must count as a real gun and not
        // be taken for "none", which is -1.
        Prefs.SetString(Upgradepage.Gunsunlocked, Owned());
        var gift = OpenGift(f);
        Assert.Equal(0, gift.Guninxednum);
        Assert.NotNull(gift.Gunimg!.Sprite);
        Assert.Same(SpriteLibrary.Load("Gunsimages/1"), gift.Gunimg.Sprite);
    }

    [Fact]
    public void After_the_rate_gate_the_gift_covers_the_complete_screen_and_the_gun_offer_waits_for_next_and_skips_the_gun_the_gift_gave()
    {
        using var f = new LevelFixture(3);
        var ads = AdManager.instance!;
        Dinoscope.Game.platform.Reachability.IsAvailable = true;
        // Level 3 is entered in both lists, so the rate popup, the gift and the gun offer all fall
        // due after the same win and their order can be seen.
        ads.RatingPopInLevels.Add(3);
        ads.Watchvideoupgradelevelcomplete.Add(3);
        // gun 5 is both the gift's gun and the offer's first gun
        Prefs.SetString(Upgradepage.Gunsunlocked, Owned(0, 1, 2, 3, 4));
        f.StartPlaying();
        f.Ui.ShowLevelComplete();

        // the rate gate comes first; the gift counts its 2 s from the complete screen
        var gift = f.Ui.Freegiftpopup!.GetComponent<Freegiftpopup>()!;
        Assert.False(f.Ui.Levelcompleteset!.ActiveSelf);
        f.Game.StepSeconds(ads.PopUpDelayTime + 0.2);
        Assert.False(f.Ui.Levelcompleteset.ActiveSelf); // the rate popup holds it back until answered
        Dinoscope.Game.services.RatePopHandler.instance!.ThankYouClick();
        // 1.9 seconds stop just short of the gift's two-second wait; the next 0.2 cross it, and
        // the entrance time is added on top.
        f.Game.StepSeconds(1.9);
        Assert.True(f.Ui.Levelcompleteset.ActiveSelf);
        Assert.False(gift.GameObject.ActiveSelf);
        f.Game.StepSeconds(0.2 + Freegiftpopup.Entrancetime);
        Assert.True(gift.GameObject.ActiveInHierarchy);
        // A later sibling is drawn above an earlier one, so the gift has to come after the
        // complete screen in the order.
        Assert.True(gift.Transform.GetSiblingIndex() > f.Ui.Levelcompleteset.Transform.GetSiblingIndex());

        // a touch where NEXT is lands on the gift (its middle pack), not on the screen behind it
        gift.Draws = DrawsGiving(Freegiftpopup.Gunprize);
        var next = UISystem.Current.FindBoundButton(nameof(UIcontrol.Gotohomenow))!;
        f.Input.FingerDown(90, next.RectTransform.ScreenRect.Center);
        f.Game.Step();
        f.Input.FingerUp(90);
        f.Game.Step();
        Assert.True(gift.Opened);
        Assert.Equal((1, Freegiftpopup.Gunprize), (gift.showsetnumber, gift.showpacknumber));
        f.Game.StepSeconds(0.5);
        // Neither the offer has opened nor the scene changed, so the touch did not also get
        // through to NEXT.
        Assert.False(Watchvideoupgradescript.Obj?.Popupopened ?? false);
        Assert.Equal(LevelFixture.SceneName, f.Game.SceneName);

        // Four seconds take the reveal to its end, where the gun is handed over and the gift
        // closes itself.
        f.Game.StepSeconds(4);
        Assert.False(gift.GameObject.ActiveSelf);
        Assert.False(Upgradepage.CheckGunLockStatus(5));

        f.Tap(nameof(UIcontrol.Gotohomenow));
        Assert.True(Watchvideoupgradescript.Obj!.Popupopened);
        // Gun 5 would have been the offer, but the gift has just unlocked it, so the index moves
        // on to 18.
        Assert.Equal(18, Watchvideoupgradescript.Obj.Upgradeindex);
        Assert.Equal(LevelFixture.SceneName, f.Game.SceneName);
    }

    [Fact]
    public void Every_gun_has_its_own_picture_under_its_number_counted_from_one()
    {
        using var game = new TestGame();
        // The pictures have to be registered before SpriteLibrary can find them by name.
        GunPictures.RegisterAll();
        var seen = new HashSet<string>();
        for (int g = 0; g < GunCatalogue.Count; g++)
        {
            var pic = SpriteLibrary.Load("Gunsimages/" + (g + 1));
            Assert.NotNull(pic);
            Assert.Same(pic, GunPictures.Of(g));
            // a picture, not an empty frame
            var px = pic!.Pixels!;
            // Pixels take four bytes each with alpha last, and more than a twentieth must not be
            // fully transparent. A picture of 100 by 50 has 20000 bytes and 5000 pixels, so over
            // 250 of them have to be drawn.
            Assert.True(px.Where((b, i) => i % 4 == 3 && b > 0).Count() > px.Length / 4 / 20, $"gun {g} drew almost nothing");
            // The hash serves only as a short key for the pixels: Add returns false if an earlier
            // gun had the very same picture.
            Assert.True(seen.Add(Convert.ToBase64String(System.Security.Cryptography.SHA1.HashData(px))), $"gun {g} looks like another gun");
        }
        // Number 0 must find nothing, so code that forgets to add one to the gun's index is not
        // handed a wrong picture.
        Assert.Null(SpriteLibrary.Load("Gunsimages/0"));
    }
}
