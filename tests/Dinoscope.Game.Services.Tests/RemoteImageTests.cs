/*
 * Runs the game against a local HTTP server that hands out a menu-ad XML document and its
 * pictures, then checks which pictures were asked for and what the ad lists hold. A test builds
 * the document with MenuAds or LargeDocument, registers the pictures, launches the game with the
 * server's address and lets it settle before looking at AdManager, the more-games list and the
 * server's request counts. The document and routes must be in place before Launch, because the
 * game fetches them as it runs. Results are read from static instances such as AdManager.instance,
 * which belong to the game just launched.
 */
using Dinoscope.Game.ads;
using static Dinoscope.Game.Tests.RemoteConfigTests;
using static Dinoscope.Game.Tests.RemoteConfigs;

namespace Dinoscope.Game.Tests;

/// <summary>The menu-ad document and its images over real HTTP: filtering, fetch order, refusals.</summary>
[Collection("World")]
public sealed class RemoteImageTests
{
    private static string AppId => S.ApplicationId;

    /// <summary>
    /// A plain 8x4 picture in one colour. The colour is packed with red in the top byte and alpha
    /// in the lowest, so 0xFF0000FF is opaque red.
    /// </summary>
    private static byte[] Png(uint rgba) => TestPng.Make(8, 4, (_, _) => rgba);

    /// <summary>
    /// Builds the document around the server's base address u. By default the self entry links to
    /// this game's own id, and the dup entry's link, raptor-run, is the beginning of the own
    /// entry's link, raptor-run-full; both should be dropped, leaving own and amber. The landscape
    /// numbering skips 3, so a gap must not end the reading. Passing landscape or moregames
    /// replaces that whole element, while own and common switch theirs off.
    /// </summary>
    private static string MenuAds(string u, string? moregames = null, string? landscape = null, bool own = true, bool common = true) =>
        "<?xml version=\"1.0\"?>\n<games>\n"
        + (own ? $"  <{AppId} mimg=\"{u}own.png\" linkto=\"https://s.example/raptor-run-full\" MgLink=\"https://s.example/mg\" exitLink=\"https://s.example/exit\" />\n" : "")
        + (common ? "  <common mimg=\"\" linkto=\"\" MgLink=\"https://s.example/common-mg\" exitLink=\"https://s.example/common-exit\" />\n" : "")
        + (landscape ?? $"  <LandScape mimg1=\"{u}self.png\" linkto1=\"https://s.example/store?id={AppId}\" mimg2=\"{u}dup.png\" linkto2=\"https://s.example/raptor-run\" mimg4=\"{u}amber.png\" linkto4=\"https://s.example/amber\" />\n")
        + $"  <Portrait mimg1=\"{u}portrait.png\" linkto1=\"https://s.example/portrait\" />\n"
        + (moregames ?? $"  <moregames mgImgLink1=\"{u}fossil.png\" mgLinkto1=\"https://s.example/fossil\" mgImgLink2=\"{u}x.png\" mgLinkto2=\"https://s.example/x?id={AppId}\" "
            + $"mgImgLink3=\"{u}y.png\" mgLinkto3=\"https://s.example/y?id={AppId}\" mgImgLink4=\"{u}tar.png\" mgLinkto4=\"https://s.example/tar\" "
            + $"mgImgLink5=\"{u}fossil.png\" mgLinkto5=\"https://s.example/fossil-2\" />\n")
        + "</games>\n";

    /// <summary>
    /// Serves the pictures that should be skipped as well, so a count of zero shows that the game
    /// did not ask, not that the file was missing.
    /// </summary>
    private static void ServeImages(RemoteServer server)
    {
        // top row red, bottom row blue: the sprite must keep rows from the top
        server.Bytes("own.png", TestPng.Make(2, 2, (_, y) => y == 0 ? 0xFF0000FFu : 0x0000FFFFu), "image/png");
        foreach (var name in new[] { "self.png", "dup.png", "amber.png", "portrait.png", "fossil.png", "x.png", "y.png", "tar.png" })
            server.Bytes(name, Png(0x40A040FFu), "image/png");
    }

    [Fact]
    public void Menu_ads_skip_this_game_and_duplicates_and_a_repeated_more_games_image_is_fetched_once()
    {
        using var server = new RemoteServer();
        server.Text("Action.xml", MenuAds(server.Url));
        ServeImages(server);
        // Declared after the server, so it is disposed first and the game does not outlive the
        // address it fetches from.
        using var game = Launch(server.Url);
        Settle(game);
        var ad = AdManager.instance!;

        // The own entry comes first, then the landscape entries that survive the filter. This
        // order matters, since the first picture decides whether the others are fetched.
        Assert.Equal(new[] { server.Url + "own.png", server.Url + "amber.png" }, ad.MenuAdImgLink);
        Assert.Equal(new[] { "https://s.example/raptor-run-full", "https://s.example/amber" }, ad.MenuAdLinkTo);
        Assert.All(ad.MenuAdTextures, t => Assert.NotNull(t));
        var first = ad.MenuAdTextures[0]!;
        Assert.Equal((2, 2), (first.PixelWidth, first.PixelHeight));
        // Pixels are four bytes each, top row first. In a 2x2 picture a row takes 8 bytes, so 0..4
        // is the top left pixel (red) and 8..12 is the first pixel of the bottom row (blue).
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, first.Pixels![..4]);
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, first.Pixels![8..12]);
        // The page shows the very sprite held in the list, not a copy of it.
        Assert.Same(first, MenuAdPageHandler.instance!.MenuAdImgNew!.Sprite);
        Assert.Equal(("https://s.example/mg", "https://s.example/exit"), (ad.MgLink, ad.ExitLink));

        // two consecutive entries linking to this game are both gone
        Assert.Equal(new[] { server.Url + "fossil.png", server.Url + "tar.png", server.Url + "fossil.png" }, ad.MgImgLinkList);
        Assert.Equal(new[] { "https://s.example/fossil", "https://s.example/tar", "https://s.example/fossil-2" }, ad.MgLinkToList);
        // The first and last entries name the same picture with different links, so both slots
        // stay but share one sprite from one download.
        Assert.Same(ad.MgImgList[0], ad.MgImgList[2]);
        Assert.NotNull(ad.MgImgList[1]);
        // The index has moved past the last of the three slots, the repeated one included.
        Assert.Equal(3, XMLLoadHandler.Instance!.NextMGIndex);
        var list = MoreGamesHandler.instance!;
        Assert.Equal((true, 3), (list.IsCreatedMGList, list.MgListCount));

        // The exact counts catch both a picture fetched twice and a skipped one fetched
        // needlessly. The Portrait picture stays at zero because this launch reads the LandScape
        // element.
        foreach (var (path, times) in new[] { ("own.png", 1), ("amber.png", 1), ("fossil.png", 1), ("tar.png", 1), ("self.png", 0), ("dup.png", 0), ("portrait.png", 0), ("x.png", 0), ("y.png", 0) })
            Assert.True(server.Count(path) == times, $"{path} fetched {server.Count(path)} times, expected {times}");
    }

    /// <summary>
    /// Pairs an answer the server gives with text that the game's log line about the picture must
    /// contain. The first string selects the branch of the switch in the test, so the two must be
    /// kept in step.
    /// </summary>
    public static TheoryData<string, string> BadImages => new()
    {
        { "claims 30000x30000", "header is out of range" },
        { "claims 4096x2048", "4096x2048 is over 2048x2048" },
        { "binary garbage", "not a known image format" },
        { "5 MB", "cap" },
        { "HTTP 500", "HTTP 500" },
        { "cut short", "" },
    };

    /// <summary>A first menu-ad image or a more-games image that cannot be used ends its fetching there.</summary>
    [Theory]
    [MemberData(nameof(BadImages))]
    public void An_unusable_image_leaves_its_slot_empty_and_ends_its_chain(string answer, string reason)
    {
        using var server = new RemoteServer();
        server.Text("Action.xml", MenuAds(server.Url));
        ServeImages(server);
        // These two are the heads of the two chains: own.png is the first menu ad and fossil.png
        // the first more-games picture. The later pictures stay good, so their absence can only
        // come from the chain ending.
        foreach (var path in new[] { "own.png", "fossil.png" })
        {
            switch (answer)
            {
                case "claims 30000x30000": server.Bytes(path, TestPng.Claiming(30000, 30000), "image/png"); break;
                case "claims 4096x2048": server.Bytes(path, TestPng.Claiming(4096, 2048), "image/png"); break;
                case "binary garbage":
                    var junk = new byte[2048];
                    // The fixed seed gives the same garbage on each run, so a failure can be
                    // repeated.
                    new Random(3).NextBytes(junk);
                    server.Bytes(path, junk, "image/png");
                    break;
                case "5 MB": server.Huge(path, 5L << 20, announce: false); break;
                // The body is a valid picture, so the status alone must cause the refusal.
                case "HTTP 500": server.Bytes(path, Png(0xFFFFFFFFu), "image/png", status: 500); break;
                // A PNG's signature takes 8 bytes and its header chunk 25, so 40 bytes hold a
                // complete header and break off 7 bytes into the next chunk. The size looks fine
                // and the failure comes later, in the data.
                case "cut short": server.Bytes(path, Png(0xFFFFFFFFu)[..40], "image/png"); break;
            }
        }
        // Opened before the launch so that it catches lines written while the game starts
        // fetching.
        using var log = new LogLines();
        using var game = Launch(server.Url);
        Settle(game);
        var ad = AdManager.instance!;

        // The slots are there although nothing was loaded: the list keeps one place per accepted
        // link, and a failed picture leaves null in it.
        Assert.Equal(2, ad.MenuAdTextures.Count);
        Assert.All(ad.MenuAdTextures, t => Assert.Null(t));
        Assert.Equal(0, server.Count("amber.png")); // the others wait for the first
        // This covers the fifth entry too, which repeats fossil.png and so gets no picture either.
        Assert.All(ad.MgImgList, t => Assert.Null(t));
        Assert.Equal(0, server.Count("tar.png"));
        Assert.False(MoreGamesHandler.instance!.IsCreatedMGList);
        foreach (var image in new[] { "own.png", "fossil.png" })
        {
            // One refusal must give exactly one line naming the picture; a silent failure or a
            // retry that logs again would fail here.
            string line = Assert.Single(log.About(image));
            Assert.True(line.Contains(reason, StringComparison.Ordinal), line);
        }
    }

    /// <summary>
    /// One variant of the document: Document turns the server's base address into XML, and Check
    /// runs once the game has settled, with the ad lists and the request counts at hand.
    /// </summary>
    public sealed record MenuDocCase(string Name, Func<string, string> Document, Action<AdManager, RemoteServer> Check)
    {
        /// <summary>
        /// Replaces the text a record would print for itself, which would include the two
        /// delegates, so the case shows up by its name.
        /// </summary>
        public override string ToString() => Name;
    }

    public static TheoryData<MenuDocCase> MenuDocuments => new()
    {
        new("without its own entry the game takes the common pages and no own ad", u => MenuAds(u, own: false), (ad, server) =>
        {
            Assert.Equal(("https://s.example/common-mg", "https://s.example/common-exit"), (ad.MgLink, ad.ExitLink));
            // With no own entry there is no longer a link for raptor-run to duplicate, so the
            // entry dropped in the default document is now kept and fetched.
            Assert.Equal(new[] { "https://s.example/raptor-run", "https://s.example/amber" }, ad.MenuAdLinkTo);
            Assert.Equal(1, server.Count("dup.png"));
        }),
        new("no orientation element stops before the pages", u => MenuAds(u, landscape: ""), (ad, server) =>
        {
            // The Portrait element is still in this document and does not stand in for the missing
            // LandScape one.
            Assert.Equal("", ad.MgLink);
            Assert.Empty(ad.MenuAdTextures);
            Assert.Equal(0, server.Count("own.png"));
        }),
        new("neither its own entry nor common stops at once", u => MenuAds(u, own: false, common: false), (ad, server) =>
        {
            Assert.Empty(ad.MenuAdImgLink);
            Assert.Equal("", ad.MgLink);
        }),
        new("more games without any image stop before the menu-ad images", u => MenuAds(u, moregames: "  <moregames mgLinkto1=\"https://s.example/a\" />\n"), (ad, server) =>
        {
            // Shows the order of work: pages and menu-ad links are read first, then the more-games
            // list, and the pictures are fetched last. A stop at more games therefore leaves two
            // links listed and no picture requested.
            Assert.Equal("https://s.example/mg", ad.MgLink);
            Assert.Equal(2, ad.MenuAdImgLink.Count);
            Assert.Equal(0, server.Count("own.png"));
        }),
        new("a more-games image without its store link ends the chain before it", u => MenuAds(u, moregames: $"  <moregames mgImgLink1=\"{u}fossil.png\" mgLinkto1=\"https://s.example/f\" mgImgLink2=\"{u}tar.png\" />\n"), (ad, server) =>
        {
            // The entry without a link still takes a slot. Fetching goes through slot 0, stops at
            // slot 1 without a request, and the list is not created.
            Assert.Equal(2, ad.MgImgLinkList.Count);
            Assert.NotNull(ad.MgImgList[0]);
            Assert.Null(ad.MgImgList[1]);
            Assert.Equal(0, server.Count("tar.png"));
            Assert.False(MoreGamesHandler.instance!.IsCreatedMGList);
        }),
        new("an image address that is not http or https is never fetched", u => MenuAds(u).Replace(u + "own.png", "file:///etc/hostname"), (ad, server) =>
        {
            // The address is listed as written and refused only when it is to be fetched. As it is
            // the first slot, amber.png is not requested either.
            Assert.Equal("file:///etc/hostname", ad.MenuAdImgLink[0]);
            Assert.All(ad.MenuAdTextures, t => Assert.Null(t));
            Assert.Equal(0, server.Count("amber.png"));
        }),
        new("all more games linking to this game leave an empty list and the menu ads still come", u => MenuAds(u, moregames: $"  <moregames mgImgLink1=\"{u}x.png\" mgLinkto1=\"https://s.example/x?id={AppId}\" />\n"), (ad, server) =>
        {
            // Unlike a more-games element with no picture at all, a list emptied by the filter
            // does not stop the work, and the menu ads are fetched.
            Assert.Empty(ad.MgImgLinkList);
            Assert.Equal(0, server.Count("x.png"));
            Assert.All(ad.MenuAdTextures, t => Assert.NotNull(t));
        }),
    };

    [Theory]
    [MemberData(nameof(MenuDocuments))]
    public void The_menu_ad_document_stops_where_its_rules_say(MenuDocCase c)
    {
        using var server = new RemoteServer();
        server.Text("Action.xml", c.Document(server.Url));
        ServeImages(server);
        using var game = Launch(server.Url);
        Settle(game);
        c.Check(AdManager.instance!, server);
    }

    // ten menu ads and ten more-games pictures, every one larger than any box it is drawn in
    private static string LargeDocument(string u, int menuAds = 9)
    {
        // The own entry adds one to menuAds, so the default 9 gives ten menu ads and 2 gives
        // three.
        var doc = new System.Text.StringBuilder("<?xml version=\"1.0\"?>\n<games>\n");
        doc.Append($"  <{AppId} mimg=\"{u}big-square.png\" linkto=\"https://s.example/own\" MgLink=\"https://s.example/mg\" exitLink=\"https://s.example/exit\" />\n  <LandScape");
        // The query makes the addresses differ although they lead to the same few pictures, so
        // entries do not share a sprite as a repeated address would. Even numbers are wide, odd
        // ones tall.
        for (int n = 1; n <= menuAds; n++) doc.Append($" mimg{n}=\"{u}{(n % 2 == 0 ? "big-wide" : "big-tall")}.png?ad={n}\" linkto{n}=\"https://s.example/ad{n}\"");
        doc.Append(" />\n  <Portrait mimg1=\"\" linkto1=\"https://s.example/p\" />\n  <moregames");
        for (int n = 1; n <= 10; n++) doc.Append($" mgImgLink{n}=\"{u}{(n % 2 == 0 ? "big-wide" : "big-square")}.png?mg={n}\" mgLinkto{n}=\"https://s.example/mg{n}\"");
        return doc.Append(" />\n</games>\n").ToString();
    }

    private static void ServeLarge(RemoteServer server)
    {
        // left half red, right half blue: the scaled picture keeps its sides
        static uint Halves(int x, int width) => x < width / 2 ? 0xFF0000FFu : 0x0000FFFFu;
        // 2048x2048 is right at the size limit that the refusal test expects in its log text, so
        // this also shows that the limit itself is allowed.
        server.Route("big-square.png", Serve(TestPng.Make(2048, 2048, (x, _) => Halves(x, 2048))));
        server.Route("big-wide.png", Serve(TestPng.Make(2048, 512, (x, _) => Halves(x, 2048))));
        server.Route("big-tall.png", Serve(TestPng.Make(512, 2048, (x, _) => Halves(x, 512))));
    }

    /// <summary>
    /// Makes a handler that sends the same encoded bytes for each request. The length must be set
    /// before the body is written, since the headers go out with the first bytes.
    /// </summary>
    private static Func<System.Net.HttpListenerContext, Task> Serve(byte[] png) => async c =>
    {
        c.Response.ContentType = "image/png";
        c.Response.ContentLength64 = png.Length;
        await c.Response.OutputStream.WriteAsync(png);
        c.Response.Close();
    };

    [Fact]
    public void Large_downloaded_pictures_are_kept_at_most_at_the_size_their_boxes_draw_them_with_their_aspect_and_sides()
    {
        using var server = new RemoteServer();
        server.Text("Action.xml", LargeDocument(server.Url));
        ServeLarge(server);
        using var game = Launch(server.Url);
        Settle(game, wallSeconds: 60);
        var ad = AdManager.instance!;

        // Checks one kept picture against the box it is drawn in: it fits inside, touches one
        // side, and keeps its shape and its red left and blue right half.
        void Check(Dinoscope.Engine.UI.Sprite? sprite, string url, (int Width, int Height) box)
        {
            Assert.NotNull(sprite);
            Assert.InRange(sprite!.PixelWidth, 1, box.Width);
            Assert.InRange(sprite.PixelHeight, 1, box.Height);
            Assert.Equal(sprite.PixelWidth * sprite.PixelHeight * 4, sprite.Pixels!.Length);
            // one side reaches its box; the aspect is the source's
            Assert.True(sprite.PixelWidth == box.Width || sprite.PixelHeight == box.Height, $"{url}: {sprite.PixelWidth}x{sprite.PixelHeight} in {box}");
            // The expected shape comes from the file name in the address: 2048/512 is 4, 512/2048
            // is 0.25, and the square is 1. The 2% margin below allows for rounding to whole
            // pixels.
            double aspect = url.Contains("wide") ? 4.0 : url.Contains("tall") ? 0.25 : 1.0;
            Assert.InRange((double)sprite.PixelWidth / sprite.PixelHeight, aspect * 0.98, aspect * 1.02);
            // Byte offset of the middle row. Dividing before multiplying keeps it at the start of
            // a row for odd heights: at 100x51 it is 25 * 100 * 4 = 10000, so the left pixel is at
            // 10000 and the right one at 10396.
            int row = sprite.PixelHeight / 2 * sprite.PixelWidth * 4;
            Assert.Equal(new byte[] { 255, 0, 0, 255 }, sprite.Pixels[row..(row + 4)]);
            Assert.Equal(new byte[] { 0, 0, 255, 255 }, sprite.Pixels[(row + (sprite.PixelWidth - 1) * 4)..(row + sprite.PixelWidth * 4)]);
        }

        Assert.Equal(10, ad.MenuAdTextures.Count);
        for (int i = 0; i < ad.MenuAdTextures.Count; i++) Check(ad.MenuAdTextures[i], ad.MenuAdImgLink[i], Dinoscope.Game.content.PromoPopups.MenuAdPixels);
        Assert.Equal(10, ad.MgImgList.Count);
        for (int i = 0; i < ad.MgImgList.Count; i++) Check(ad.MgImgList[i], ad.MgImgLinkList[i], Dinoscope.Game.content.PromoPopups.MoreGamesPixels);
        // The first menu ad is the square one, and its width must equal the box's height: the
        // height is the side that limits it.
        Assert.Equal(Dinoscope.Game.content.PromoPopups.MenuAdPixels.Height, ad.MenuAdTextures[0]!.PixelWidth);

        // a later document's menu ads take the place of these: the ones off screen let go of their pixels
        var shown = MenuAdPageHandler.instance!.MenuAdImgNew!.Sprite;
        // Copied, so the old sprites can still be checked whatever the reload does to the list.
        var before = ad.MenuAdTextures.ToArray();
        var loader = XMLLoadHandler.Instance!;
        // Feeds a second document straight to the loader instead of launching again, so the
        // sprites of the first are still held when they are replaced.
        loader.MainMenuAdNode = XMLLoadHandler.Parse(System.Text.Encoding.UTF8.GetBytes(LargeDocument(server.Url, menuAds: 2))).DocumentElement;
        loader.ReadMenuAdXmlData();
        Settle(game, wallSeconds: 60);
        Assert.Equal(3, ad.MenuAdTextures.Count);
        foreach (var old in before)
        {
            // The sprite still on the page must keep its pixels or the page would have nothing to
            // draw; the replaced ones must release theirs.
            if (ReferenceEquals(old, shown)) Assert.NotNull(old!.Pixels);
            else Assert.Null(old!.Pixels);
        }
    }
}
