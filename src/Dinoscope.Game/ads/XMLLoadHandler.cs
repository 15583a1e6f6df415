using System.Collections;
using System.Globalization;
using System.Xml;
using Dinoscope.Engine.Hosting;
using Dinoscope.Game.platform;

namespace Dinoscope.Game.ads;

/// <summary>
/// Reads the two remote documents at every launch and writes their values into the scheduler and the
/// adapters. Downloads, parsing and image decoding run off the main loop; the routines here wait for them
/// and apply the results on the main loop, so a slow or hostile server never holds a frame.
/// </summary>
public sealed class XMLLoadHandler : Behaviour
{
    /// <summary>
    /// Set in `Awake` and cleared in `OnDestroy`; the callback registered below with `GameStatics`
    /// resets it too, so callers must expect null.
    /// </summary>
    public static XMLLoadHandler? Instance;

    static XMLLoadHandler() => GameStatics.Register(() => Instance = null);

    /// <summary>The <c>GameData</c> element of the common document.</summary>
    public XmlElement? MainNode;
    /// <summary>The <c>games</c> element of the menu-ad document.</summary>
    public XmlElement? MainMenuAdNode;
    /// <summary>
    /// Null when the menu-ad document has no `moregames` child; in that case the more-games lists
    /// in the scheduler keep what they held.
    /// </summary>
    public XmlElement? MoreGamesNode;
    /// <summary>
    /// Becomes true only when the common document was read through to its last value. After an
    /// early stop it stays false even though some values were already applied, and the menu-ad
    /// document does not affect it.
    /// </summary>
    public bool IsXmlDataLoaded;
    /// <summary>
    /// Index of the entry after the one `DownloadImg` took up last; it decides both whether the
    /// chain goes on and whether the list can be built.
    /// </summary>
    public int NextMGIndex;

    /// <summary>Document and image requests still on their way (tests and the bot wait on this).</summary>
    public int PendingRequests { get; private set; }

    /// <summary>
    /// The first two cap how many entries `Overwrite` may copy into the scheduler's fixed arrays.
    /// It checks nothing but this cap, so neither may exceed the length of its array. The other two
    /// are the highest number tried as an attribute suffix, as in `mimg9` or `mgImgLink10`.
    /// </summary>
    private const int MaxPages = 6, MaxMenuAdPages = 5, MaxMenuAds = 9, MaxMoreGames = 10;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        // Only the current holder clears the reference, so an old instance destroyed after a newer
        // one has awoken does not wipe out the newer one.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public override void Start()
    {
        IsXmlDataLoaded = false;
        var ad = AdManager.instance;
        if (ad == null)
        {
            Log.Warn("remote config: no ad scheduler; the documents are not read");
            return;
        }
        // Has to come before the two calls below: they read the addresses at the moment they are
        // called, not when the coroutine first runs.
        if (ad.AllCommonUrl.Length == 0 || ad.MenuAdUrl.Length == 0) ad.SetDocumentUrls();
        StartCoroutine(LoadAllCommonXML());
        StartCoroutine(LoadMenuAdXML());
    }

    // ---------- fetching the documents ----------

    public IEnumerator LoadAllCommonXML() => Ended(
        LoadDocument(AdManager.instance?.AllCommonUrl, "GameData", "common", "the built-in values hold", root =>
        {
            MainNode = root;
            ReadAllCommonXmlData();
        }), () => _commonEnded = true);

    public IEnumerator LoadMenuAdXML() => Ended(
        LoadDocument(AdManager.instance?.MenuAdUrl, "games", "menuad", "no menu ads in this run", root =>
        {
            MainMenuAdNode = root;
            ReadMenuAdXmlData();
        }), () => _menuAdEnded = true);

    // ---------- the launch's wait for the first menu ad ----------

    private bool _commonEnded, _menuAdEnded, _firstMenuAdComing;

    /// <summary>
    /// True once both documents have been fetched (or failed) and no first menu-ad image is still on its
    /// way: the launch has nothing left to wait for.
    /// </summary>
    public bool MenuAdWaitOver => _commonEnded && _menuAdEnded && !_firstMenuAdComing;

    private IEnumerator Ended(IEnumerator fetch, Action ended)
    {
        while (fetch.MoveNext()) yield return fetch.Current;
        ended();
        WaitOverCheck();
    }

    private void WaitOverCheck()
    {
        var ad = AdManager.instance;
        if (ad == null || ad.DocumentLocation.Length == 0 || !MenuAdWaitOver || !WelcomeCheckPassed()) return;
        if (MenuAdPageHandler.instance?.MenuAdImgNew?.Sprite != null) return; // the first menu ad opened it
        OpenMenu(ad, "no menu ad to wait for");
    }

    /// <summary>
    /// Shared path of both documents. `without` only words the log line for an empty address, and
    /// `apply` runs only after a successful download and parse, so after a failed fetch the
    /// scheduler keeps its values.
    /// </summary>
    private IEnumerator LoadDocument(string? url, string rootName, string doc, string without, Action<XmlElement?> apply)
    {
        // Null means there was no `AdManager` when the coroutine was created.
        if (url == null) yield break;
        // on the desktop "a connection" means somewhere to connect to; whether it answers is learnt by asking
        if (url.Length == 0)
        {
            Log.Debug($"remote config: no document location; {without}");
            yield break;
        }
        var fetch = FetchDocument(url);
        // Raised before the wait and lowered right after it, both on the main loop, so the counter
        // needs no lock. The work itself runs in the task.
        PendingRequests++;
        yield return fetch;
        PendingRequests--;
        // The task has finished by now, so `Result` does not block the frame.
        var root = Arrived(fetch.Result, url, rootName);
        if (root == null)
        {
            TraceDocument(doc, false);
            yield break;
        }
        // A well-formed document with another root, say an `html` page, is passed on as null
        // instead of being dropped. The reader then stops at the root with its usual warning and
        // trace; for menu ads this also empties the old ad lists.
        apply(root.Name == rootName ? root : null);
    }

    /// <summary>
    /// Carries one of three outcomes from the task: a failed request (`Http` not ok), a body that
    /// did not parse (`ParseError` set), or a parsed `Root`.
    /// </summary>
    private sealed class DocumentFetch
    {
        public required HttpResult Http;
        public XmlElement? Root;
        public string? ParseError;
    }

    private static Task<DocumentFetch> FetchDocument(string url) => Task.Run(async () =>
    {
        var got = await Http.GetAsync(url, Http.DocumentCap).ConfigureAwait(false);
        if (!got.Ok) return new DocumentFetch { Http = got };
        // Parsing stays inside the task, and its exceptions are turned into `ParseError` text, so
        // a malformed body does not rethrow when the coroutine reads `Result`. `Body` is touched
        // only after the `Ok` check above.
        try { return new DocumentFetch { Http = got, Root = Parse(got.Body!).DocumentElement }; }
        catch (Exception e)
        {
            return new DocumentFetch { Http = got, ParseError = e.Message };
        }
    });

    /// <summary>The parsed root, or null after one log line saying why there is none.</summary>
    private static XmlElement? Arrived(DocumentFetch fetch, string url, string rootName)
    {
        // Told about successes and failures alike, hence before the check.
        Reachability.Observe(fetch.Http);
        if (!fetch.Http.Ok)
        {
            Log.Warn($"remote config: {url}: {fetch.Http.Error}");
            return null;
        }
        if (fetch.ParseError != null || fetch.Root == null)
        {
            Log.Warn($"remote config: {url} is not a usable XML document, nothing applied: {fetch.ParseError ?? "no root element"}");
            return null;
        }
        return fetch.Root;
    }

    /// <summary>
    /// Parses a document that anyone on the way may have written: no DTD (so no entity expansion), nothing
    /// resolved from outside, and no more characters than the body cap allows.
    /// </summary>
    internal static XmlDocument Parse(byte[] body)
    {
        // A document with a DTD makes the reader throw, which `FetchDocument` turns into a parse
        // error. Dropping comments and processing instructions keeps such nodes out of the tree.
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = Http.DocumentCap,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
        };
        using var stream = new MemoryStream(body, writable: false);
        using var reader = XmlReader.Create(stream, settings);
        var doc = new XmlDocument { XmlResolver = null };
        doc.Load(reader);
        return doc;
    }

    // ---------- the common document ----------

    /// <summary>Reading stops at the first missing or unparsable value; what came before stays applied.</summary>
    private sealed class StopReading(string where, string why) : Exception(why)
    {
        /// <summary>
        /// Element name or `element/attribute` at which reading ended; it goes to the log and the
        /// trace, while the exception message holds the reason.
        /// </summary>
        public string Where { get; } = where;
    }

    public void ReadAllCommonXmlData()
    {
        var ad = AdManager.instance;
        if (ad == null) return;
        var ads = AllAdsHandler.instance;
        try
        {
            var root = MainNode ?? throw new StopReading("GameData", "the root element is missing");

            var e = Need(root, "PopUpLvls");
            Refill(ad.RatingPopInLevels, IntList(e, "RateInLvls"));
            Refill(ad.SharingPopInLevels, IntList(e, "ShareInLvls"));
            Refill(ad.Watchvideoupgradelevelcomplete, IntList(e, "Unlockupgradevideo"));

            e = Need(root, "Coins");
            ad.RateCoins = Held(e, "RateCoins", R.RewardCoins, B.RateCoins);
            ad.ShareCoins = Held(e, "ShareCoins", R.RewardCoins, B.ShareCoins);

            int fbOn;
            if (FirstChild(root, "FBAds") is { } fb)
            {
                fbOn = Held(fb, "On", R.Switch, ads?.IsFBAdsOn ?? 0);
                if (ads != null) ads.IsFBAdsOn = fbOn;
                if (fbOn == 1)
                {
                    string normal = Text(fb, "Normal");
                    if (ads != null) ads.FBInterstitialID = normal;
                    string rewarded = Text(fb, "Rewarded");
                    if (ads != null) ads.FBRewardedID = rewarded;
                }
            }
            else
            {
                fbOn = 1;
                if (ads != null) ads.IsFBAdsOn = 1;
            }

            e = Need(root, "AdType");
            Rotation(ad.RotationAdsList, Codes(e, "RotationType"), fbOn);
            Rotation(ad.RotationVideoAdsList, Codes(e, "RotationRewardType"), fbOn);

            e = Need(root, "Desc");
            ad.RateDesc = HeldText(e, "RateDesc", B.RateDesc);
            ad.ShareDesc = HeldText(e, "ShareDesc", B.ShareDesc);

            e = Need(root, "Addelay");
            ad.LcAdDelay = Held(e, "lcaddelay", R.PageAdDelay, B.LcAdDelay);
            ad.LfAdDelay = Held(e, "lfaddelay", R.PageAdDelay, B.LfAdDelay);
            ad.PreLfAdDelay = Held(e, "prelfdelay", R.PageAdDelay, B.PreLfAdDelay);
            ad.LsAdDelay = Held(e, "upldelay", R.PageAdDelay, B.LsAdDelay);
            ad.AdDelay = Held(e, "Addelay", R.AdDelay, B.AdDelay);
            // the first interstitial is not held back by the gap
            ad.LastAdShownTime = -ad.AdDelay;
            ad.AdStartdelay = Held(e, "AdStartdelay", R.AdStartDelay, B.AdStartDelay);

            e = Need(root, "shareLink");
            ad.ShareUrl = Text(e, "urlFB");

            e = Need(root, "AdIn");
            Overwrite(ad.AdInPages, IntList(e, "pages"), MaxPages, "AdIn/pages");
            if (e.HasAttribute("MenuAdInPages"))
            {
                Overwrite(ad.MenuAdInPages, IntList(e, "MenuAdInPages"), MaxMenuAdPages, "AdIn/MenuAdInPages");
                // no menu ad wanted on the main menu: nothing to wait for
                if (WelcomeCheckPassed() && ad.MenuAdInPages[0] == 0) OpenMenu(ad, "common document");
            }
            ad.AdsStartFromSession = Held(e, "startFrom", R.AdsStartFromSession, B.AdsStartFromSession);
            if (e.HasAttribute("moregames")) ad.IsMoreGamesOn = Held(e, "moregames", R.Switch, ad.IsMoreGamesOn);
            if (e.HasAttribute("IsMenuAdOnlyOnce")) ad.IsMenuAdOnlyOnce = Held(e, "IsMenuAdOnlyOnce", R.Switch, ad.IsMenuAdOnlyOnce);

            ad.SetInitialAdIndex(true);

            e = Need(root, "Dialyreward");
            ad.DailyRewardStartFromSessionCount = Held(e, "startFrom", R.DailyRewardStartFromSessionCount, B.DailyRewardStartFromSessionCount);

            IsXmlDataLoaded = true;
            Log.Info("remote config: common document applied");
            TraceDocument("common", true);
        }
        catch (StopReading stop)
        {
            Log.Warn($"remote config: stopped at {stop.Where}: {stop.Message} ({ad.AllCommonUrl})");
            TraceDocument("common", false, stop.Where);
        }
    }

    /// <summary>
    /// Keeps the same list object and replaces its contents, so code holding a reference to it sees
    /// the new values.
    /// </summary>
    private static void Refill(List<int> target, List<int> values)
    {
        target.Clear();
        target.AddRange(values);
    }

    // a secondary-network slot is dropped while that network is off; a refused list (null) keeps the rotation
    private static void Rotation(List<int> target, List<int>? values, int fbOn)
    {
        if (values == null) return;
        target.Clear();
        foreach (int code in values)
            if (!(code == 4 && fbOn == 0)) target.Add(code);
    }

    private static void Overwrite(int[] target, List<int> values, int max, string where)
    {
        // Checked before the first write, so a list that is too long changes nothing. A shorter
        // one replaces only the front: `1_0` sets slots 0 and 1 and leaves the others as they
        // were.
        if (values.Count > max) throw new StopReading(where, $"{values.Count} entries, at most {max}");
        for (int i = 0; i < values.Count; i++) target[i] = values[i];
    }

    // ---------- the menu-ad document ----------

    public void ReadMenuAdXmlData()
    {
        var ad = AdManager.instance;
        if (ad == null) return;
        ad.MenuAdImgLink.Clear();
        ad.MenuAdLinkTo.Clear();
        var oldMenuAds = ad.MenuAdTextures.ToArray();
        ad.MenuAdTextures.Clear();
        foreach (var old in oldMenuAds) Release(old, ad);
        try
        {
            var root = MainMenuAdNode ?? throw new StopReading("games", "the root element is missing");

            XmlElement source;
            if (FirstChild(root, ad.ApplicationId) is { } own)
            {
                source = own;
                // the game's own entry carries at most one menu ad of its own
                if (own.GetAttributeNode("mimg") is { } mimg && own.GetAttributeNode("linkto") is { } linkto && !IsFoundInList(linkto.Value))
                {
                    ad.MenuAdImgLink.Add(mimg.Value);
                    ad.MenuAdLinkTo.Add(linkto.Value);
                }
            }
            else source = Need(root, "common");

            string orientation = ad.Game_Resolution == AdManager.GameResolution.LandScape ? "LandScape" : "Portrait";
            var side = Need(root, orientation);
            for (int n = 1; n <= MaxMenuAds; n++)
            {
                if (side.GetAttributeNode("mimg" + n) is not { } mimg) continue;
                string linkto = Text(side, "linkto" + n);
                if (IsFoundInList(linkto)) continue;
                ad.MenuAdImgLink.Add(mimg.Value);
                ad.MenuAdLinkTo.Add(linkto);
            }

            ad.MgLink = Text(source, "MgLink");
            ad.ExitLink = Text(source, "exitLink");

            MoreGamesNode = FirstChild(root, "moregames");
            if (MoreGamesNode is { } mg)
            {
                ad.MgImgLinkList.Clear();
                for (int n = 1; n <= MaxMoreGames; n++)
                    if (mg.GetAttributeNode("mgImgLink" + n) is { } img) ad.MgImgLinkList.Add(img.Value);
                ad.MgLinkToList.Clear();
                for (int n = 1; n <= ad.MgImgLinkList.Count; n++)
                    if (mg.GetAttributeNode("mgLinkto" + n) is { } to) ad.MgLinkToList.Add(to.Value);
                bool hadImages = ad.MgImgLinkList.Count > 0;
                // a game does not list itself
                for (int i = ad.MgLinkToList.Count - 1; i >= 0; i--)
                {
                    if (!ad.MgLinkToList[i].Contains(ad.ApplicationId, StringComparison.Ordinal)) continue;
                    ad.MgLinkToList.RemoveAt(i);
                    if (i < ad.MgImgLinkList.Count) ad.MgImgLinkList.RemoveAt(i);
                }
                var oldPictures = ad.MgImgList.ToArray();
                ad.MgImgList.Clear();
                foreach (var old in oldPictures) Release(old, ad);
                for (int i = 0; i < ad.MgImgLinkList.Count; i++) ad.MgImgList.Add(null);
                if (!hadImages) throw new StopReading("moregames/mgImgLink1", "no more-games image");
                if (ad.MgImgLinkList.Count > 0) StartCoroutine(DownloadImg(ad.MgImgLinkList[0], 0));
            }

            WebViewController.instance?.LoadDummyUrls();

            for (int i = 0; i < ad.MenuAdImgLink.Count; i++) ad.MenuAdTextures.Add(null);
            if (ad.MenuAdImgLink.Count > 0 && ad.MenuAdImgLink[0].Length > 0)
            {
                _firstMenuAdComing = true;
                StartCoroutine(LoadMenuAd(0));
            }
            Log.Info($"remote config: menu-ad document applied ({ad.MenuAdImgLink.Count} menu ads, {ad.MgImgLinkList.Count} more games)");
            TraceDocument("menuad", true);
        }
        catch (StopReading stop)
        {
            Log.Warn($"remote config: stopped at {stop.Where}: {stop.Message} ({ad.MenuAdUrl})");
            TraceDocument("menuad", false, stop.Where);
        }
    }

    /// <summary>True when <paramref name="Url"/> promotes this game, or an earlier menu ad already links to it.</summary>
    public bool IsFoundInList(string Url)
    {
        var ad = AdManager.instance;
        if (ad == null) return false;
        if (Url.Contains(ad.ApplicationId, StringComparison.Ordinal)) return true;
        // The match works one way: with `x/ab` listed, `x/a` counts as found, but with `x/a`
        // listed, `x/ab` does not.
        foreach (var link in ad.MenuAdLinkTo)
            if (link.Contains(Url, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Another more-games entry with the same image address whose image is already here, or −1.</summary>
    public int IsFoundMGLink(int Index)
    {
        var ad = AdManager.instance;
        if (ad == null || Index < 0 || Index >= ad.MgImgLinkList.Count) return -1;
        string url = ad.MgImgLinkList[Index];
        // Both lengths are checked because links and pictures are separate lists. Slots still null
        // are passed over, so a returned index points at a usable picture.
        for (int i = 0; i < ad.MgImgLinkList.Count && i < ad.MgImgList.Count; i++)
            if (i != Index && ad.MgImgList[i] != null && ad.MgImgLinkList[i] == url) return i;
        return -1;
    }

    // ---------- images ----------

    /// <summary>One menu-ad image. The first arrives alone; the rest are fetched together after it.</summary>
    public IEnumerator LoadMenuAd(int Index)
    {
        var ad = AdManager.instance;
        if (ad == null || Index < 0 || Index >= ad.MenuAdImgLink.Count) yield break;
        string url = ad.MenuAdImgLink[Index];
        var (w, h) = content.PromoPopups.MenuAdPixels;
        var fetch = ImageDecoding.FetchAsync(url, w, h);
        PendingRequests++;
        yield return fetch;
        PendingRequests--;
        var got = fetch.Result;
        if (Index == 0) _firstMenuAdComing = false;
        if (got.Image == null)
        {
            Log.Warn($"remote config: menu ad {url}: {got.Error}");
            if (Index == 0) WaitOverCheck();
            yield break;
        }
        if (Index >= ad.MenuAdTextures.Count) yield break;
        var sprite = ImageDecoding.ToSprite("MenuAd" + Index, got.Image);
        var replaced = ad.MenuAdTextures[Index];
        ad.MenuAdTextures[Index] = sprite;
        Release(replaced, ad);
        if (Index != 0) yield break;

        if (MenuAdPageHandler.instance?.MenuAdImgNew is { } shown) shown.Sprite = sprite;
        ad.SetCurrentMenuAdIndex();
        // the menu waited for this picture
        if (WelcomeCheckPassed() && ad.MenuAdInPages[0] == 1) OpenMenu(ad, "first menu ad");
        for (int i = 1; i < ad.MenuAdImgLink.Count; i++) StartCoroutine(LoadMenuAd(i));
    }

    /// <summary>One more-games image; the chain goes through the list one entry at a time.</summary>
    public IEnumerator DownloadImg(string url, int Index)
    {
        var ad = AdManager.instance;
        if (ad == null || Index < 0 || Index >= ad.MgImgList.Count) yield break;
        NextMGIndex = Index + 1;
        int same = IsFoundMGLink(Index);
        var replaced = ad.MgImgList[Index];
        if (same >= 0) ad.MgImgList[Index] = ad.MgImgList[same];
        else
        {
            var (w, h) = content.PromoPopups.MoreGamesPixels;
            var fetch = ImageDecoding.FetchAsync(url, w, h);
            PendingRequests++;
            yield return fetch;
            PendingRequests--;
            var got = fetch.Result;
            if (got.Image == null)
            {
                // the chain ends here: later entries stay without pictures and no list is built
                Log.Warn($"remote config: more-games image {url}: {got.Error}");
                yield break;
            }
            if (Index >= ad.MgImgList.Count) yield break;
            replaced = ad.MgImgList[Index];
            ad.MgImgList[Index] = ImageDecoding.ToSprite("MoreGames" + Index, got.Image);
        }
        Release(replaced, ad);
        if (NextMGIndex < ad.MgLinkToList.Count && NextMGIndex < ad.MgImgLinkList.Count)
            StartCoroutine(DownloadImg(ad.MgImgLinkList[NextMGIndex], NextMGIndex));
        if (MoreGamesHandler.instance is { IsCreatedMGList: false } list && NextMGIndex >= ad.MgImgList.Count)
            list.CreateMGList(ad.MgImgList.Count);
    }

    /// <summary>
    /// Lets go of the pixels of a downloaded picture that left its slot, unless a slot or the screen still
    /// has it: the menu-ad page, or a more-games tile.
    /// </summary>
    private static void Release(Dinoscope.Engine.UI.Sprite? old, AdManager ad)
    {
        if (old == null || ad.MenuAdTextures.Contains(old) || ad.MgImgList.Contains(old)) return;
        if (MenuAdPageHandler.instance?.MenuAdImgNew?.Sprite == old) return;
        if (MoreGamesHandler.instance is { } panel && panel.MGImages.Exists(i => i.Sprite == old)) return;
        old.ReleasePixels();
    }

    // ---------- helpers ----------

    // Only a player past the welcome page is taken to the menu.
    private static bool WelcomeCheckPassed() =>
        services.WelcomePageHandler.instance is not { IsShowing: true }
        && Dinoscope.Engine.Storage.Prefs.GetString(AdManager.WelcomeGiftKey, "false") == "true";

    // A run started straight in a level has no launch to finish, so nothing opens the menu over it.
    private static void OpenMenu(AdManager ad, string why)
    {
        if (!ad.RunsLaunch) return;
        Trace.Event("config", "openMenu", why);
        ad.OpenMenuScene(0, true);
    }

    private static AdSettings.RangeSettings R => AdSettings.Shipped.RemoteRanges;
    private static AdSettings.SchedulerSettings B => AdSettings.Shipped.Scheduler;

    // A value that parses but lies outside what the game was built for is refused on its own: the built-in
    // value stays and the reading goes on.
    private static int Held(XmlElement e, string attribute, float[] range, int builtIn)
    {
        int v = Int(e, attribute);
        if (v >= range[0] && v <= range[1]) return v;
        Refused(e, attribute, v.ToString(CultureInfo.InvariantCulture), range, builtIn.ToString(CultureInfo.InvariantCulture));
        return builtIn;
    }

    private static float Held(XmlElement e, string attribute, float[] range, float builtIn)
    {
        float v = Decimal(e, attribute);
        if (v >= range[0] && v <= range[1]) return v;
        Refused(e, attribute, v.ToString(CultureInfo.InvariantCulture), range, builtIn.ToString(CultureInfo.InvariantCulture));
        return builtIn;
    }

    /// <summary>A rotation of network codes, or null after one log line when a code is no network.</summary>
    private static List<int>? Codes(XmlElement e, string attribute)
    {
        var codes = IntList(e, attribute);
        foreach (int c in codes)
        {
            if (c >= R.NetworkCode[0] && c <= R.NetworkCode[1]) continue;
            Refused(e, attribute, Shorten(e.GetAttribute(attribute)), R.NetworkCode, "rotation");
            return null;
        }
        return codes;
    }

    private static void Refused(XmlElement e, string attribute, string value, float[] range, string builtIn) =>
        Log.Warn($"remote config: {e.Name}/{attribute} {value} is outside {range[0].ToString(CultureInfo.InvariantCulture)}..{range[1].ToString(CultureInfo.InvariantCulture)}; the built-in {builtIn} is kept");

    // a description longer than its popup's box would run over the title and the buttons
    private static string HeldText(XmlElement e, string attribute, string builtIn)
    {
        string v = Text(e, attribute);
        if (v.Length <= R.DescLength) return v;
        Log.Warn($"remote config: {e.Name}/{attribute} has {v.Length} characters, its box holds {R.DescLength}; the built-in text is kept");
        return builtIn;
    }

    /// <summary>
    /// Looks at direct children only and compares names with case. When a name occurs twice, the
    /// first one wins.
    /// </summary>
    private static XmlElement? FirstChild(XmlElement parent, string name)
    {
        for (var n = parent.FirstChild; n != null; n = n.NextSibling)
            if (n is XmlElement e && e.Name == name) return e;
        return null;
    }

    private static XmlElement Need(XmlElement parent, string name) =>
        FirstChild(parent, name) ?? throw new StopReading(name, "missing");

    /// <summary>
    /// `GetAttributeNode` gives null for an absent attribute, where `GetAttribute` would give an
    /// empty string. So an attribute that is present but empty passes as text, and only the number
    /// parsers reject it.
    /// </summary>
    private static string Text(XmlElement e, string attribute) =>
        e.GetAttributeNode(attribute)?.Value ?? throw new StopReading($"{e.Name}/{attribute}", "missing");

    private static int Int(XmlElement e, string attribute) =>
        ParseInt(Text(e, attribute)) ?? throw new StopReading($"{e.Name}/{attribute}", $"\"{Shorten(e.GetAttribute(attribute))}\" is not an integer");

    private static float Decimal(XmlElement e, string attribute) =>
        ParseDecimal(Text(e, attribute)) ?? throw new StopReading($"{e.Name}/{attribute}", $"\"{Shorten(e.GetAttribute(attribute))}\" is not a decimal number");

    /// <summary>
    /// `3_6_9` gives 3, 6, 9. One bad or empty piece, as in `3__9` or a trailing underscore,
    /// rejects the whole list.
    /// </summary>
    private static List<int> IntList(XmlElement e, string attribute)
    {
        string text = Text(e, attribute);
        var values = new List<int>();
        foreach (var piece in text.Split('_'))
            values.Add(ParseInt(piece) ?? throw new StopReading($"{e.Name}/{attribute}", $"\"{Shorten(text)}\" is not a list of integers"));
        return values;
    }

    /// <summary>Decimal digits with an optional sign; nothing else (no spaces, no group separators).</summary>
    internal static int? ParseInt(string s)
    {
        int start = s.Length > 0 && (s[0] == '-' || s[0] == '+') ? 1 : 0;
        // Rejects an empty string and a lone sign.
        if (s.Length == start) return null;
        for (int i = start; i < s.Length; i++) if (!char.IsAsciiDigit(s[i])) return null;
        // Only the range can still fail here: `2147483648` is one above the largest int and gives
        // null.
        return int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : null;
    }

    /// <summary>Digits with an optional decimal point ("1.5", "2", ".5").</summary>
    internal static float? ParseDecimal(string s)
    {
        int digits = 0, points = 0;
        foreach (char c in s)
        {
            if (char.IsAsciiDigit(c)) digits++;
            else if (c == '.') points++;
            else return null;
        }
        // Rejects `.` for having no digit and `1.2.3` for having two points. As a sign was already
        // refused, the result is never negative.
        if (digits == 0 || points > 1) return null;
        // Digits alone can exceed the range of a float and parse as infinity, which `IsFinite`
        // turns into null.
        return float.TryParse(s, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : null;
    }

    /// <summary>
    /// Keeps a long value from flooding the log: 41 characters become the first 40 plus an
    /// ellipsis.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

    /// <summary>
    /// `stoppedAt` is written only when a reader ran and stopped. A download or parse failure
    /// leaves it out, which tells the two cases apart in the trace.
    /// </summary>
    private static void TraceDocument(string doc, bool applied, string? stoppedAt = null) =>
        Trace.Event("config", w =>
        {
            w.WriteString("doc", doc);
            w.WriteBoolean("applied", applied);
            if (stoppedAt != null) w.WriteString("stoppedAt", stoppedAt);
        });
}
