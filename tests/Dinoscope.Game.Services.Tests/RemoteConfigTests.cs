/*
 * Runs the game against a local HTTP server and checks which settings a remote document changes,
 * where reading stops and what a broken answer leaves in place. Most tests follow one path: script
 * a RemoteServer, collect log lines, launch with its address, let Settle finish the loading, then
 * read the AdManager, AllAdsHandler and XMLLoadHandler instances. Failures come in two kinds. A
 * value that does not parse, or a missing required element, ends the reading and keeps what was
 * applied before it; a readable value outside its range is refused alone and reading goes on. The
 * instances, the log and the trace are shared by the whole process, so the tests sit in one
 * collection and do not run in parallel.
 */
using Stopwatch = System.Diagnostics.Stopwatch;
using System.Text;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Game.ads;
using Dinoscope.Game.content;
using Dinoscope.Game.platform;
using static Dinoscope.Game.Tests.RemoteConfigs;

namespace Dinoscope.Game.Tests;

/// <summary>The common document over real HTTP: what it changes, where reading stops, what a hostile answer leaves.</summary>
[Collection("World")]
public sealed class RemoteConfigTests
{
    /// <summary>
    /// Expectations written through S follow the shipped settings when those change; plain numbers,
    /// such as the 90 in AssertBuiltIn, have to be edited along with them.
    /// </summary>
    internal static AdSettings S => AdSettings.Shipped;

    internal static TestGame Launch(string? url) => new(o => o.ConfigUrl = url);

    /// <summary>
    /// Listens from construction to Dispose, so it must be created before the launch whose lines it
    /// should hold. The tests declare it ahead of the game, which also means the game is disposed
    /// first.
    /// </summary>
    internal sealed class LogLines : IDisposable
    {
        public readonly List<string> Lines = new();

        public LogLines() => Log.Written += OnWritten;

        private void OnWritten(LogLevel level, string line)
        {
            // The lock lets a line arrive on another thread while the test reads the list.
            if (line.Contains("remote config", StringComparison.Ordinal)) lock (Lines) Lines.Add(line);
        }

        /// <summary>
        /// Returns a copy made under the lock, so the caller can go through it while further lines
        /// arrive.
        /// </summary>
        public List<string> About(string what)
        {
            lock (Lines) return Lines.Where(l => l.Contains(what, StringComparison.Ordinal)).ToList();
        }

        public void Dispose() => Log.Written -= OnWritten;
    }

    /// <summary>
    /// Used where not one value of the document may have been taken. LastAdShownTime is the
    /// negative of AdDelay: -90 goes with 90 here, as -45 goes with 45 once a document has set the
    /// delay.
    /// </summary>
    internal static void AssertBuiltIn(AdManager ad, AllAdsHandler ads, XMLLoadHandler loader)
    {
        Assert.False(loader.IsXmlDataLoaded);
        Assert.Equal(90, ad.AdDelay);
        Assert.Equal(60, ad.AdStartdelay);
        Assert.Equal(-90f, ad.LastAdShownTime);
        Assert.Equal(new[] { 1, 2, 3 }, ad.RotationAdsList);
        Assert.Equal(new[] { 1, 2, 3 }, ad.RotationVideoAdsList);
        Assert.Equal(new[] { 1, 0, 0, 4, 0, 6 }, ad.AdInPages);
        Assert.Equal(new[] { 1, 0, 0, 0, 0 }, ad.MenuAdInPages);
        Assert.Equal(1, ad.IsMenuAdOnlyOnce);
        Assert.Equal(0, ad.IsMoreGamesOn);
        Assert.Equal(0, ads.IsFBAdsOn);
        Assert.Empty(ad.RatingPopInLevels);
        Assert.Empty(ad.Watchvideoupgradelevelcomplete);
        Assert.Equal(S.Scheduler.RateCoins, ad.RateCoins);
        Assert.Equal(S.Scheduler.AdsStartFromSession, ad.AdsStartFromSession);
        Assert.Equal(S.Links.Share, ad.ShareUrl);
        Assert.Empty(ad.MenuAdImgLink);
        Assert.Empty(ad.MenuAdTextures);
        Assert.Empty(ad.MgImgLinkList);
    }

    [Fact]
    public void Without_a_configured_location_nothing_is_requested_and_the_built_in_values_hold()
    {
        using var game = Launch(null);
        Settle(game);
        // False because no request got an answer; the broken answers below turn it true even for a
        // status 500.
        Assert.False(Reachability.IsAvailable);
        Assert.Equal("", AdManager.instance!.AllCommonUrl);
        AssertBuiltIn(AdManager.instance, AllAdsHandler.instance!, XMLLoadHandler.Instance!);
    }

    /// <summary>
    /// Each name is both the test's label and the key of the switch below, so a new name needs a
    /// case there. "nothing listening" is the exception: it has no case and is handled where the
    /// address is chosen.
    /// </summary>
    public static TheoryData<string> HostileAnswers => new()
    {
        "HTTP 500", "binary garbage", "truncated", "billion laughs", "external entity", "wrong root",
        "50 MB, length announced", "50 MB, chunked", "redirect to a file", "redirect loop", "nothing listening",
    };

    /// <summary>Whatever the common document's address answers, the game keeps its defaults and says why in one line.</summary>
    [Theory]
    [MemberData(nameof(HostileAnswers))]
    public void A_hostile_or_broken_answer_leaves_the_built_in_values(string answer)
    {
        using var server = new RemoteServer();
        string common = "allcomman.xml";
        switch (answer)
        {
            case "HTTP 500": server.Text(common, Common(), status: 500); break;
            case "binary garbage":
                var junk = new byte[4096];
                // The fixed seed gives the same 4096 bytes on each run, so a failure can be
                // repeated.
                new Random(7).NextBytes(junk);
                server.Bytes(common, junk);
                break;
            // The cut leaves elements unclosed, so the text is not well-formed XML.
            case "truncated": server.Text(common, Common()[..300]); break;
            case "billion laughs":
                var laughs = new StringBuilder("<?xml version=\"1.0\"?>\n<!DOCTYPE GameData [\n <!ENTITY lol \"lol\">\n");
                // Each entity names the one below it ten times: lol1 stands for 10 copies, lol2
                // for 100 and lol9 for 1,000,000,000, about 3 GB of text from a document of a few
                // hundred bytes per level.
                for (int i = 1; i <= 9; i++)
                    laughs.Append($" <!ENTITY lol{i} \"{string.Concat(Enumerable.Repeat(i == 1 ? "&lol;" : $"&lol{i - 1};", 10))}\">\n");
                laughs.Append("]>\n");
                // The XML declaration may stand only at the very start, so it is taken out of the
                // common text before the new head goes in front. The rate text then refers to
                // lol9, which makes the document use the entity and not just declare it.
                server.Text(common, laughs + Common().Replace("<?xml version=\"1.0\"?>\n", "").Replace("rate us", "&lol9;"));
                break;
            case "external entity":
                server.Text(common, "<?xml version=\"1.0\"?>\n<!DOCTYPE GameData [ <!ENTITY x SYSTEM \"file:///etc/hostname\"> ]>\n"
                    + Common().Replace("<?xml version=\"1.0\"?>\n", "").Replace("rate us", "&x;"));
                break;
            // Well-formed XML with the root that Action.xml uses, so only the check of the root
            // can turn it down.
            case "wrong root": server.Text(common, "<games><common MgLink=\"https://a.example\" exitLink=\"https://b.example\"/></games>"); break;
            // An announced length tells the size before the body comes; in chunks it shows only by
            // counting what has arrived. The two cases make sure that the cap holds both ways.
            case "50 MB, length announced": server.Huge(common, 50L << 20, announce: true); break;
            case "50 MB, chunked": server.Huge(common, 50L << 20, announce: false); break;
            case "redirect to a file": server.Redirect(common, "file:///etc/hostname"); break;
            // The address redirects to itself, so only the limit on redirects ends the request.
            case "redirect loop": server.Redirect(common, server.Url + common); break;
        }
        // A free port refuses the connection, so there is no HTTP answer of any kind; the scripted
        // server is running but not addressed in this case.
        string url = answer == "nothing listening" ? $"http://127.0.0.1:{RemoteServer.FreePort()}/" : server.Url;

        using var log = new LogLines();
        using var game = Launch(url);
        Settle(game);

        AssertBuiltIn(AdManager.instance!, AllAdsHandler.instance!, XMLLoadHandler.Instance!);
        var lines = log.About("allcomman.xml");
        Assert.Single(lines);
        // Any answer counts as reachable, even an error status or a body that is thrown away; only
        // the refused connection leaves it false.
        Assert.Equal(answer != "nothing listening", Reachability.IsAvailable);
        if (answer.StartsWith("50 MB", StringComparison.Ordinal))
        {
            // The word shows that the size limit ended the read, and not a parse error further on.
            Assert.Contains("cap", lines[0]);
            // the client hung up long before the whole body was handed over
            Assert.True(server.BytesSent < 50L << 20, $"{server.BytesSent} bytes sent");
        }
        // The first request plus one for each redirect followed: the answer after the last
        // permitted one is not followed again.
        if (answer == "redirect loop") Assert.Equal(Http.MaxRedirects + 1, server.Count(common));
    }

    [Fact]
    public void A_server_that_sends_one_byte_a_second_times_out_while_the_frames_keep_coming()
    {
        using var server = new RemoteServer();
        server.Slow("allcomman.xml");
        server.Slow("Action.xml");
        using var log = new LogLines();
        using var game = Launch(server.Url);
        // Set after the launch and before Settle. The text "within 1.5 s" checked below proves
        // that this limit is the one that ended the request.
        Http.RequestTimeout = TimeSpan.FromSeconds(1.5);

        double before = game.World.Clock.UnscaledTime;
        int framesWhileWaiting = Settle(game);

        // the loop stepped on while both answers trickled in: well over a second of frames
        Assert.True(framesWhileWaiting > 60, $"{framesWhileWaiting} frames while waiting");
        Assert.True(game.World.Clock.UnscaledTime - before > 1.0);
        AssertBuiltIn(AdManager.instance!, AllAdsHandler.instance!, XMLLoadHandler.Instance!);
        Assert.Contains("within 1.5 s", Assert.Single(log.About("allcomman.xml")));
        // The server did answer, so it counts as reachable although no document was completed.
        Assert.True(Reachability.IsAvailable);
    }

    /// <summary>
    /// Change maps an element's name to the attribute text that replaces its own; null leaves the
    /// element out, and elements not named keep the values of the common text. Check then reads the
    /// settled game.
    /// </summary>
    public sealed record DocumentCase(string Name, Dictionary<string, string?> Change, Action<AdManager, AllAdsHandler, XMLLoadHandler> Check)
    {
        /// <summary>
        /// The runner shows this as the case's name; a record would otherwise print all its
        /// members, the dictionary and delegate included.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Together the cases pin the reading order, which decides what survives a stop: PopUpLvls
    /// before Coins, Coins and the rotations before Desc, Desc before the delays, the share link
    /// and AdIn, and AdIn before Dialyreward. Moving an element in the loader changes which values
    /// a broken document leaves behind.
    /// </summary>
    public static TheoryData<DocumentCase> Documents => new()
    {
        new("the whole document", new(), (ad, ads, loader) =>
        {
            Assert.True(loader.IsXmlDataLoaded);
            Assert.Equal(new[] { 3, 8, 15 }, ad.RatingPopInLevels);
            Assert.Equal(new[] { 5, 12 }, ad.SharingPopInLevels);
            Assert.Equal(new[] { 4, 9 }, ad.Watchvideoupgradelevelcomplete);
            Assert.Equal((111, 222), (ad.RateCoins, ad.ShareCoins));
            Assert.Equal((1, "doc-interstitial", "doc-rewarded"), (ads.IsFBAdsOn, ads.FBInterstitialID, ads.FBRewardedID));
            Assert.Equal(new[] { 2, 4, 3 }, ad.RotationAdsList);
            Assert.Equal(new[] { 2, 4 }, ad.RotationVideoAdsList);
            Assert.Equal(("rate us", "share us"), (ad.RateDesc, ad.ShareDesc));
            Assert.Equal((0.25f, 1.5f, 2f, 0.75f), (ad.LcAdDelay, ad.LfAdDelay, ad.PreLfAdDelay, ad.LsAdDelay));
            // LastAdShownTime moves with the delay: 45 gives -45, one full delay before the
            // clock's zero.
            Assert.Equal((45, 15, -45f), (ad.AdDelay, ad.AdStartdelay, ad.LastAdShownTime));
            Assert.Equal("https://share.example/dino", ad.ShareUrl);
            Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, ad.AdInPages);
            Assert.Equal(new[] { 1, 1, 0, 1, 0 }, ad.MenuAdInPages);
            Assert.Equal((5, 1, 0, 7), (ad.AdsStartFromSession, ad.IsMoreGamesOn, ad.IsMenuAdOnlyOnce, ad.DailyRewardStartFromSessionCount));
        }),
        new("FBAds On=0 drops the secondary network from both rotations", new() { ["FBAds"] = "On=\"0\" Normal=\"n\" Rewarded=\"r\"" }, (ad, ads, loader) =>
        {
            Assert.True(loader.IsXmlDataLoaded);
            Assert.Equal(0, ads.IsFBAdsOn);
            // Network 4 is filtered out and the order of the others stays: 2, 4, 3 becomes 2, 3,
            // and the video list 2, 4 becomes 2.
            Assert.Equal(new[] { 2, 3 }, ad.RotationAdsList);
            Assert.Equal(new[] { 2 }, ad.RotationVideoAdsList);
            // With On=0 the ids "n" and "r" in the same element are not taken either.
            Assert.Equal((S.Placements.SecondaryInterstitial, S.Placements.SecondaryRewarded), (ads.FBInterstitialID, ads.FBRewardedID));
        }),
        new("no FBAds element switches the secondary network on", new() { ["FBAds"] = null }, (ad, ads, loader) =>
        {
            Assert.True(loader.IsXmlDataLoaded);
            // The built-in value is 0, so a document that lacks the element differs from no
            // document at all: it turns the network on, with the built-in ids.
            Assert.Equal(1, ads.IsFBAdsOn);
            Assert.Equal(new[] { 2, 4, 3 }, ad.RotationAdsList);
            Assert.Equal(S.Placements.SecondaryInterstitial, ads.FBInterstitialID);
        }),
        new("pages=1_2 changes only the first two switches", new() { ["AdIn"] = "pages=\"1_2\" startFrom=\"4\"" }, (ad, _, loader) =>
        {
            Assert.True(loader.IsXmlDataLoaded);
            // Entries overwrite the built-in list from the left: 1, 0, 0, 4, 0, 6 with "1_2" gives
            // 1, 2, 0, 4, 0, 6.
            Assert.Equal(new[] { 1, 2, 0, 4, 0, 6 }, ad.AdInPages);
            Assert.Equal(new[] { 1, 0, 0, 0, 0 }, ad.MenuAdInPages);
            // The absent optional attributes, moregames and IsMenuAdOnlyOnce, leave their built-in
            // 0 and 1 without stopping the reading.
            Assert.Equal((4, 0, 1), (ad.AdsStartFromSession, ad.IsMoreGamesOn, ad.IsMenuAdOnlyOnce));
        }),
        new("seven pages stop the reading there", new() { ["AdIn"] = "pages=\"1_2_3_4_5_6_7\" MenuAdInPages=\"0_0_0_0_0\" startFrom=\"4\" moregames=\"1\"" }, (ad, _, loader) =>
        {
            Assert.False(loader.IsXmlDataLoaded);
            Assert.Equal("https://share.example/dino", ad.ShareUrl); // read before the stop
            // There are six switches. A seventh entry refuses the whole list, so not even the
            // first six are written.
            Assert.Equal(new[] { 1, 0, 0, 4, 0, 6 }, ad.AdInPages);
            Assert.Equal(new[] { 1, 0, 0, 0, 0 }, ad.MenuAdInPages);
            // Nothing after the list is applied: not startFrom and moregames in the same element,
            // nor the daily reward that comes later.
            Assert.Equal((S.Scheduler.AdsStartFromSession, 0, S.Scheduler.DailyRewardStartFromSessionCount),
                (ad.AdsStartFromSession, ad.IsMoreGamesOn, ad.DailyRewardStartFromSessionCount));
        }),
        new("six menu-ad switches stop after the page switches", new() { ["AdIn"] = "pages=\"1_2\" MenuAdInPages=\"1_1_1_1_1_1\" startFrom=\"4\"" }, (ad, _, loader) =>
        {
            Assert.False(loader.IsXmlDataLoaded);
            // The page list was written before the menu list failed, so one element can be applied
            // in part. The menu list has five places, and six entries leave it untouched.
            Assert.Equal(new[] { 1, 2, 0, 4, 0, 6 }, ad.AdInPages);
            Assert.Equal(new[] { 1, 0, 0, 0, 0 }, ad.MenuAdInPages);
            Assert.Equal(S.Scheduler.AdsStartFromSession, ad.AdsStartFromSession);
        }),
        new("a missing Desc keeps the delays, share link and page switches", new() { ["Desc"] = null }, (ad, _, loader) =>
        {
            Assert.False(loader.IsXmlDataLoaded);
            Assert.Equal(new[] { 2, 4, 3 }, ad.RotationAdsList); // read before the stop
            Assert.Equal(111, ad.RateCoins);
            Assert.Equal(S.Scheduler.RateDesc, ad.RateDesc);
            // The delays stand after Desc, so the document's 45 and 15 are not reached and
            // LastAdShownTime stays at -90.
            Assert.Equal((S.Scheduler.LcAdDelay, 90, 60, -90f), (ad.LcAdDelay, ad.AdDelay, ad.AdStartdelay, ad.LastAdShownTime));
            Assert.Equal(S.Links.Share, ad.ShareUrl);
            Assert.Equal(new[] { 1, 0, 0, 4, 0, 6 }, ad.AdInPages);
        }),
        new("an empty list does not parse", new() { ["PopUpLvls"] = "RateInLvls=\"\" ShareInLvls=\"5\" Unlockupgradevideo=\"4\"" }, (ad, _, loader) =>
        {
            Assert.False(loader.IsXmlDataLoaded);
            Assert.Empty(ad.RatingPopInLevels);
            // ShareInLvls="5" is valid, but it follows the failed attribute in the same element
            // and is not read.
            Assert.Empty(ad.SharingPopInLevels);
            Assert.Equal(S.Scheduler.RateCoins, ad.RateCoins);
        }),
        new("a grouped number stops the reading at that attribute", new() { ["Coins"] = "RateCoins=\"1,000\" ShareCoins=\"5\"" }, (ad, _, loader) =>
        {
            Assert.False(loader.IsXmlDataLoaded);
            Assert.Equal(new[] { 3, 8, 15 }, ad.RatingPopInLevels);
            // "1,000" is not taken as 1000 or as 1, and the valid ShareCoins="5" after it is lost
            // with it.
            Assert.Equal((S.Scheduler.RateCoins, S.Scheduler.ShareCoins), (ad.RateCoins, ad.ShareCoins));
        }),
        new("a decimal comma stops the reading at the first delay", new() { ["Addelay"] = "lcaddelay=\"0,5\" lfaddelay=\"1\" prelfdelay=\"1\" upldelay=\"1\" Addelay=\"45\" AdStartdelay=\"15\"" }, (ad, _, loader) =>
        {
            Assert.False(loader.IsXmlDataLoaded);
            Assert.Equal("rate us", ad.RateDesc);
            // The first attribute fails, so Addelay="45" later in the same element is not reached
            // and the delay stays 90.
            Assert.Equal((S.Scheduler.LcAdDelay, 90), (ad.LcAdDelay, ad.AdDelay));
        }),
        new("an optional attribute that does not parse still stops", new() { ["AdIn"] = "pages=\"1_2\" startFrom=\"4\" moregames=\"yes\" IsMenuAdOnlyOnce=\"0\"" }, (ad, _, loader) =>
        {
            Assert.False(loader.IsXmlDataLoaded);
            // The stop falls between attributes: startFrom="4" was applied before it, while
            // IsMenuAdOnlyOnce="0" comes after it and the switch stays 1.
            Assert.Equal((4, 0, 1), (ad.AdsStartFromSession, ad.IsMoreGamesOn, ad.IsMenuAdOnlyOnce));
        }),
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void The_common_document_applies_in_order_and_stops_at_the_first_failure(DocumentCase c)
    {
        using var server = new RemoteServer();
        server.Text("allcomman.xml", Common(c.Change));
        using var log = new LogLines();
        using var game = Launch(server.Url);
        Settle(game);
        c.Check(AdManager.instance!, AllAdsHandler.instance!, XMLLoadHandler.Instance!);
        // a stop says where, once
        Assert.Equal(XMLLoadHandler.Instance!.IsXmlDataLoaded ? 0 : 1, log.About("stopped at").Count);
    }

    /// <summary>
    /// Each row gives the element, its new attributes, the element/attribute path the log must
    /// name, what to read and what to expect. Most rows also read a neighbour, to show that the
    /// refusal did not spread: Addelay="-5" keeps 90 and -90, yet AdStartdelay after it becomes 15.
    /// A list is refused whole: "2_9_3" leaves 1_2_3, not 2_3.
    /// </summary>
    public static TheoryData<string, string, string, Func<AdManager, object>, object> OutOfRange => new()
    {
        { "Addelay", "lcaddelay=\"0.25\" lfaddelay=\"1.5\" prelfdelay=\"2\" upldelay=\"0.75\" Addelay=\"-5\" AdStartdelay=\"15\"", "Addelay/Addelay", ad => (ad.AdDelay, ad.LastAdShownTime, ad.AdStartdelay), (90, -90f, 15) },
        { "Addelay", "lcaddelay=\"0.25\" lfaddelay=\"1.5\" prelfdelay=\"2\" upldelay=\"0.75\" Addelay=\"45\" AdStartdelay=\"-60\"", "Addelay/AdStartdelay", ad => (ad.AdDelay, ad.AdStartdelay), (45, 60) },
        { "Addelay", "lcaddelay=\"0.25\" lfaddelay=\"1.5\" prelfdelay=\"2\" upldelay=\"3600\" Addelay=\"45\" AdStartdelay=\"15\"", "Addelay/upldelay", ad => (ad.LsAdDelay, ad.LcAdDelay), (S.Scheduler.LsAdDelay, 0.25f) },
        { "AdIn", "pages=\"1_2\" startFrom=\"-1\"", "AdIn/startFrom", ad => ad.AdsStartFromSession, S.Scheduler.AdsStartFromSession },
        { "Dialyreward", "startFrom=\"0\"", "Dialyreward/startFrom", ad => ad.DailyRewardStartFromSessionCount, S.Scheduler.DailyRewardStartFromSessionCount },
        { "Coins", "RateCoins=\"2147483647\" ShareCoins=\"222\"", "Coins/RateCoins", ad => (ad.RateCoins, ad.ShareCoins), (S.Scheduler.RateCoins, 222) },
        { "Coins", "RateCoins=\"111\" ShareCoins=\"-50\"", "Coins/ShareCoins", ad => (ad.RateCoins, ad.ShareCoins), (111, S.Scheduler.ShareCoins) },
        { "Desc", $"RateDesc=\"{new string('w', 300)}\" ShareDesc=\"share us\"", "Desc/RateDesc", ad => (ad.RateDesc, ad.ShareDesc), (S.Scheduler.RateDesc, "share us") },
        { "Desc", $"RateDesc=\"rate us\" ShareDesc=\"{new string('w', 500_000)}\"", "Desc/ShareDesc", ad => (ad.RateDesc, ad.ShareDesc), ("rate us", S.Scheduler.ShareDesc) },
        // the switch refused is off, as built in: the secondary network leaves the rotation
        { "FBAds", "On=\"7\" Normal=\"n\" Rewarded=\"r\"", "FBAds/On", ad => (AllAdsHandler.instance!.IsFBAdsOn, string.Join("_", ad.RotationAdsList)), (0, "2_3") },
        { "AdType", "RotationType=\"2_9_3\" RotationRewardType=\"2_4\"", "AdType/RotationType", ad => (string.Join("_", ad.RotationAdsList), string.Join("_", ad.RotationVideoAdsList)), ("1_2_3", "2_4") },
        { "AdIn", "pages=\"1_2\" startFrom=\"4\" moregames=\"5\" IsMenuAdOnlyOnce=\"0\"", "AdIn/moregames", ad => (ad.IsMoreGamesOn, ad.IsMenuAdOnlyOnce, ad.AdsStartFromSession), (0, 0, 4) },
    };

    /// <summary>A value outside the built-in ranges is refused alone: one line, the built-in value, the rest applied.</summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_number_or_text_outside_its_range_keeps_the_built_in_value(string element, string attributes, string where, Func<AdManager, object> read, object expected)
    {
        using var server = new RemoteServer();
        server.Text("allcomman.xml", Common(new() { [element] = attributes }));
        using var log = new LogLines();
        using var game = Launch(server.Url);
        Settle(game);
        var ad = AdManager.instance!;
        // A refused value does not count as a failure: the document is still marked as loaded,
        // unlike after a stop.
        Assert.True(XMLLoadHandler.Instance!.IsXmlDataLoaded);
        Assert.Equal(expected, read(ad));
        // Exactly one line says that a value is kept, so a second refusal in the same document
        // would fail the test.
        Assert.Contains(where, Assert.Single(log.About("is kept")));
        Assert.Empty(log.About("stopped at"));
        // what follows the refused value is still read
        Assert.Equal("https://share.example/dino", ad.ShareUrl);
    }

    /// <summary>
    /// A refused value falls back to the shipped one, so a shipped value outside its range would be
    /// a fallback that the ranges themselves refuse.
    /// </summary>
    [Fact]
    public void The_shipped_values_lie_inside_the_remote_ranges() => Assert.Empty(S.Check());

    [Fact]
    public void A_document_behind_web_redirects_is_read()
    {
        using var server = new RemoteServer();
        // The three hops cover the forms a redirect's target can take: a path from the root, a
        // name relative to the current document, so that two.xml becomes moved/two.xml, and a full
        // address.
        server.Redirect("allcomman.xml", "/moved/one.xml", status: 301);
        server.Redirect("moved/one.xml", "two.xml", status: 307);
        server.Redirect("moved/two.xml", server.Url + "moved/three.xml", status: 308);
        server.Text("moved/three.xml", Common());
        using var game = Launch(server.Url);
        Settle(game);
        Assert.True(XMLLoadHandler.Instance!.IsXmlDataLoaded);
        Assert.Equal(45, AdManager.instance!.AdDelay);
    }

    /// <summary>The triggers that open the menu without the launch's wait, and when none fires.</summary>
    [Theory]
    [InlineData("0_0_0_1_0", true, "common document")]
    [InlineData("1_0_0_1_0", true, "first menu ad")]
    [InlineData("1_0_0_1_0", false, "no menu ad to wait for")] // the picture failed: nothing left to wait for
    [InlineData("2_0_0_1_0", true, null)]
    public void The_menu_opens_at_once_when_no_menu_ad_is_wanted_or_the_first_has_arrived(string menuAdInPages, bool imageArrives, string? trigger)
    {
        using var server = new RemoteServer();
        // The first menu switch decides the case: 0 wants no ad and 1 waits for the first picture,
        // while with 2 no trigger fires even though the picture arrives.
        server.Text("allcomman.xml", Common(new() { ["AdIn"] = $"pages=\"1_2\" MenuAdInPages=\"{menuAdInPages}\" startFrom=\"1\"" }));
        server.Text("Action.xml", $"<games><common MgLink=\"https://a.example\" exitLink=\"https://b.example\"/><LandScape mimg1=\"{server.Url}ad.png\" linkto1=\"https://c.example\"/></games>");
        // Without this the server has no such picture and the load fails. The document lists just
        // one, so no other picture can take its place.
        if (imageArrives) server.Bytes("ad.png", TestPng.Make(4, 4, (_, _) => 0xFFFFFFFFu), "image/png");
        var asked = new List<string>();
        void Listen(string json)
        {
            if (json.Contains("\"openMenu\"", StringComparison.Ordinal)) lock (asked) asked.Add(json);
        }
        // Attached before the launch, because the trigger may fire while Settle runs, and removed
        // in the finally block, because the static event would otherwise keep calling into a
        // finished test.
        Trace.Written += Listen;
        try
        {
            using var game = Launch(server.Url);
            Settle(game);
            Assert.True(XMLLoadHandler.Instance!.IsXmlDataLoaded);
            // Checked before the game is stepped on to the menu, so it covers only what the
            // loading itself asked for.
            if (trigger == null) Assert.Empty(asked);
            else Assert.Contains(trigger, Assert.Single(asked));
            // The 12 s limit leaves room for the launch's own wait, which the case without a
            // trigger has to sit out.
            Assert.True(game.StepUntilScene(SceneCatalog.Menu, 12));
            // a trigger opens it once the splash is over; without one the launch waits its 8 s
            Assert.Equal(trigger != null, game.World.Clock.Time < AdManager.MenuAdWaitSeconds);
        }
        finally { Trace.Written -= Listen; }
    }

    [Fact]
    public void The_shipped_sample_documents_switch_everything_on()
    {
        string folder = SampleFolder();
        using var server = new RemoteServer();
        foreach (var file in Directory.GetFiles(folder))
        {
            var bytes = File.ReadAllBytes(file);
            // The samples carry a fixed address while the test server has its own, so the links
            // are rewritten; pictures go out byte for byte, as decoding them as text would damage
            // them.
            if (file.EndsWith(".xml", StringComparison.Ordinal))
                bytes = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes).Replace("http://127.0.0.1:8000/", server.Url));
            server.Bytes(Path.GetFileName(file), bytes);
        }
        using var log = new LogLines();
        using var game = Launch(server.Url);
        Settle(game);

        var ad = AdManager.instance!;
        Assert.True(XMLLoadHandler.Instance!.IsXmlDataLoaded);
        Assert.Equal(new[] { 2, 4, 3 }, ad.RotationAdsList);
        Assert.Equal(new[] { 2, 3 }, ad.RotationVideoAdsList);
        Assert.Equal(1, AllAdsHandler.instance!.IsFBAdsOn);
        Assert.Equal((1, 1, 1), (ad.MenuAdInPages[0], ad.MenuAdInPages[3], ad.IsMoreGamesOn));
        Assert.True(ad.AdStartdelay <= 30 && ad.AdsStartFromSession == 1 && ad.DailyRewardStartFromSessionCount == 2);
        Assert.NotEmpty(ad.Watchvideoupgradelevelcomplete);
        Assert.Equal(3, ad.MenuAdImgLink.Count);
        // A null entry would mean a picture that is listed but did not load.
        Assert.All(ad.MenuAdTextures, t => Assert.NotNull(t));
        Assert.Equal(4, ad.MgImgLinkList.Count);
        Assert.All(ad.MgImgList, t => Assert.NotNull(t));
        // Stricter than looking for errors: a line about a refused value or a stop would fail here
        // too.
        Assert.All(log.Lines, l => Assert.Contains("document applied", l));
    }

    /// <summary>
    /// Climbs from the folder of the test build until a parent holds the source tree, so it does
    /// not depend on the working directory or the build configuration. It throws when none does,
    /// which names the cause instead of leaving a test to run without documents.
    /// </summary>
    internal static string SampleFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "Dinoscope.Game", "content", "remote");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("the sample remote documents are not above the test's folder");
    }

    /// <summary>
    /// The whole text has to match, and null means that it did not parse, which stops the reading
    /// of a document. Blanks, separators and digits of other scripts are refused, as is
    /// 99999999999, which is too large for an int.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("-3", -3)]
    [InlineData("+4", 4)]
    [InlineData("007", 7)]
    [InlineData("", null)]
    [InlineData("-", null)]
    [InlineData(" 5", null)]
    [InlineData("5 ", null)]
    [InlineData("1,000", null)]
    [InlineData("1.0", null)]
    [InlineData("0x10", null)]
    [InlineData("\u0661\u0662", null)] // Arabic-Indic digits
    [InlineData("99999999999", null)]
    public void Integers_are_plain_decimal_digits_with_an_optional_sign(string text, int? expected) =>
        Assert.Equal(expected, XMLLoadHandler.ParseInt(text));

    /// <summary>
    /// Unlike the integers these take no sign, so "-1" fails before any range is looked at. The
    /// point is the only separator whatever the machine's culture, and at least one digit is
    /// needed: ".5" is 0.5, but "." is nothing.
    /// </summary>
    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData("2", 2f)]
    [InlineData(".5", 0.5f)]
    [InlineData("0,5", null)]
    [InlineData("1e3", null)]
    [InlineData("-1", null)]
    [InlineData("NaN", null)]
    [InlineData("1.2.3", null)]
    [InlineData(".", null)]
    public void Decimals_are_digits_with_one_optional_point(string text, float? expected) =>
        Assert.Equal(expected, XMLLoadHandler.ParseDecimal(text));
}
