/*
 * Turns a JSON text into one checked settings object and refuses it whole if anything is wrong.
 * The first read of Shipped loads the embedded resource and hands its text to Parse, which
 * deserializes it under strict options and then runs Check. Check gathers problems as strings, and
 * Parse throws them joined in a single AdSettingsException, so a caller gets either a complete
 * object or an exception. The loaded object is cached in a static field and shared by all later
 * readers. The nested classes mirror the JSON sections and hold no logic; the rules that tie their
 * values together are in Check.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Dinoscope.Game.ads;

/// <summary>An ad settings file that cannot be used; the message lists every problem found.</summary>
public sealed class AdSettingsException(string message) : Exception(message);

/// <summary>
/// The values the scheduler, the network adapters and the promotion are built with: reward coins, page
/// delays, launch thresholds, links, placement identifiers, the document location and the house networks.
/// Read once from the data file shipped with the game; the remote documents override part of it per run.
/// </summary>
public sealed class AdSettings
{
    /// <summary>
    /// Must equal the manifest name under which the JSON is embedded, since LoadShipped looks it up
    /// by this exact string.
    /// </summary>
    public const string ResourceName = "Dinoscope.data.ads.json";

    public required DocumentSettings Documents { get; init; }
    public required string ApplicationId { get; init; }
    public required SchedulerSettings Scheduler { get; init; }
    public required RangeSettings RemoteRanges { get; init; }
    public required LinkSettings Links { get; init; }
    public required PlacementSettings Placements { get; init; }
    public required List<NetworkSettings> Networks { get; init; }

    /// <summary>
    /// Category and Resolution are written in the JSON as enum names; the converter in Options
    /// rejects numbers.
    /// </summary>
    public sealed class DocumentSettings
    {
        /// <summary>Folder address of the two documents; empty when none is configured.</summary>
        public required string Location { get; init; }
        public required string Common { get; init; }
        public required AdManager.GameCategory Category { get; init; }
        public required AdManager.GameResolution Resolution { get; init; }
    }

    /// <summary>
    /// Built-in values. Check holds the numeric ones, apart from the other-video and welcome
    /// rewards, against RemoteRanges as well as their own limits, so changing a number here may
    /// mean widening a range too.
    /// </summary>
    public sealed class SchedulerSettings
    {
        public required int RateCoins { get; init; }
        public required int ShareCoins { get; init; }
        public required string RateDesc { get; init; }
        public required string ShareDesc { get; init; }
        /// <summary>
        /// The four page delays are in seconds, from 0 to 60 inclusive, and must also lie within
        /// the PageAdDelay range.
        /// </summary>
        public required float LcAdDelay { get; init; }
        public required float LfAdDelay { get; init; }
        public required float PreLfAdDelay { get; init; }
        public required float LsAdDelay { get; init; }
        public required int AdsStartFromSession { get; init; }
        public required int DailyRewardStartFromSessionCount { get; init; }
        public required int RewardToWatchAnotherVideo { get; init; }
        public required int WelcomeGiftReward { get; init; }
        public required int AdDelay { get; init; }
        public required int AdStartDelay { get; init; }
    }

    /// <summary>The bounds a remote value must keep; each range is [least, most].</summary>
    public sealed class RangeSettings
    {
        public required float[] RewardCoins { get; init; }
        public required float[] PageAdDelay { get; init; }
        public required float[] AdDelay { get; init; }
        public required float[] AdStartDelay { get; init; }
        public required float[] AdsStartFromSession { get; init; }
        public required float[] DailyRewardStartFromSessionCount { get; init; }
        public required float[] NetworkCode { get; init; }
        public required float[] Switch { get; init; }
        /// <summary>
        /// Longest description allowed. It must be no less than the longer built-in text: with
        /// RateDesc of 40 characters and ShareDesc of 55, a value of 54 is refused and 55 passes.
        /// </summary>
        public required int DescLength { get; init; }
    }

    public sealed class LinkSettings
    {
        public required string Share { get; init; }
        public required string Privacy { get; init; }
        public required string Terms { get; init; }
        public required string DeveloperPage { get; init; }
        /// <summary>A store page of an application: "{0}" stands for its identifier.</summary>
        public required string StorePage { get; init; }
        /// <summary>The cross-promotion tile's five built-in store links.</summary>
        public required List<string> CrossPromotion { get; init; }
    }

    /// <summary>
    /// Check does not read these identifiers; the required keyword only makes sure each key is
    /// present in the JSON.
    /// </summary>
    public sealed class PlacementSettings
    {
        public required string PrimaryApp { get; init; }
        public required string PrimaryInterstitial { get; init; }
        public required string PrimaryRewarded { get; init; }
        public required string ServiceGame { get; init; }
        public required string ServicePlacement { get; init; }
        public required string SecondaryInterstitial { get; init; }
        public required string SecondaryRewarded { get; init; }
    }

    /// <summary>One in-window house network: its code in the rotation lists and how it behaves.</summary>
    public sealed class NetworkSettings
    {
        public required int Code { get; init; }
        public required string Name { get; init; }
        public required float LoadSeconds { get; init; }
        /// <summary>
        /// Both fill rates are fractions from 0 to 1 with the ends included, so 0.75 is valid and
        /// 75 is refused.
        /// </summary>
        public required float InterstitialFill { get; init; }
        public required float RewardedFill { get; init; }
        public required float CloseAfterSeconds { get; init; }
        /// <summary>
        /// Must be greater than zero, whereas LoadSeconds and CloseAfterSeconds may be 0.
        /// </summary>
        public required float VideoSeconds { get; init; }
    }

    /// <summary>
    /// Returns the first entry with the code. Settings that came through Parse hold codes 2, 3 and
    /// 4 once each, so for them only another code reaches the throw.
    /// </summary>
    public NetworkSettings Network(int code)
    {
        foreach (var n in Networks) if (n.Code == code) return n;
        throw new AdSettingsException($"no house network has code {code}");
    }

    /// <summary>
    /// Keys are camelCase, so RateCoins is read from "rateCoins". An unknown key raises an error
    /// instead of being skipped, which exposes a misspelt name; comments and trailing commas are
    /// accepted.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    /// <summary>
    /// Stays null until a load succeeds. If LoadShipped throws, nothing is stored and the next read
    /// of Shipped tries again.
    /// </summary>
    private static AdSettings? _shipped;

    /// <summary>The settings shipped with the game, read once.</summary>
    public static AdSettings Shipped => _shipped ??= LoadShipped();

    private static AdSettings LoadShipped()
    {
        // The search covers only the assembly that contains this class, so the resource has to
        // move along if the class does. A missing resource gives null, turned here into an
        // AdSettingsException.
        using var stream = typeof(AdSettings).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new AdSettingsException($"the ad settings {ResourceName} are missing from the build");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    public static AdSettings Parse(string json)
    {
        AdSettings? s;
        // Malformed JSON, a missing required key and an unknown key all surface as JsonException,
        // rethrown as AdSettingsException so callers handle one type.
        try { s = JsonSerializer.Deserialize<AdSettings>(json, Options); }
        catch (JsonException e) { throw new AdSettingsException($"ad settings: {e.Message}"); }
        // Deserialize gives null for the JSON literal null; a text of zero length has already
        // thrown above.
        if (s == null) throw new AdSettingsException("ad settings: the file is empty");
        var problems = s.Check();
        if (problems.Count > 0) throw new AdSettingsException("ad settings: " + string.Join("; ", problems));
        return s;
    }

    /// <summary>Every problem of sense, in one list.</summary>
    public List<string> Check()
    {
        // Problems are added without stopping at the first, so one run reports them all. An empty
        // list means the settings are accepted.
        var p = new List<string>();
        if (Documents.Location.Length > 0 && !platform.Browser.IsWebAddress(Documents.Location))
            p.Add($"documents.location \"{Documents.Location}\" is not an http or https address");
        if (string.IsNullOrWhiteSpace(Documents.Common)) p.Add("documents.common is empty");
        if (string.IsNullOrWhiteSpace(ApplicationId)) p.Add("applicationId is empty");
        var sc = Scheduler;
        if (sc.RateCoins < 0 || sc.ShareCoins < 0 || sc.RewardToWatchAnotherVideo < 0 || sc.WelcomeGiftReward < 0)
            p.Add("scheduler: coin rewards cannot be negative");
        // Written as !(d >= 0) so that NaN, for which every comparison is false, is refused as
        // well.
        foreach (var (name, d) in new[] { ("lcAdDelay", sc.LcAdDelay), ("lfAdDelay", sc.LfAdDelay), ("preLfAdDelay", sc.PreLfAdDelay), ("lsAdDelay", sc.LsAdDelay) })
            if (!(d >= 0f) || d > 60f) p.Add($"scheduler.{name} {d} is not between 0 and 60 s");
        if (sc.AdsStartFromSession < 1) p.Add("scheduler.adsStartFromSession must be at least 1");
        if (sc.DailyRewardStartFromSessionCount < 1) p.Add("scheduler.dailyRewardStartFromSessionCount must be at least 1");
        if (sc.AdDelay < 0 || sc.AdStartDelay < 0) p.Add("scheduler: adDelay and adStartDelay cannot be negative");
        var r = RemoteRanges;
        // Pairs each remote range with the built-in value it must contain, so the defaults obey
        // the same bounds as remote values. The last two rows use constants: networkCode must
        // include 1 and switch must include 0. A range listed in several rows is reported once per
        // row if it is malformed.
        foreach (var (name, range, value) in new[]
        {
            ("rewardCoins", r.RewardCoins, (float)sc.RateCoins), ("rewardCoins", r.RewardCoins, sc.ShareCoins),
            ("pageAdDelay", r.PageAdDelay, sc.LcAdDelay), ("pageAdDelay", r.PageAdDelay, sc.LfAdDelay),
            ("pageAdDelay", r.PageAdDelay, sc.PreLfAdDelay), ("pageAdDelay", r.PageAdDelay, sc.LsAdDelay),
            ("adDelay", r.AdDelay, sc.AdDelay), ("adStartDelay", r.AdStartDelay, sc.AdStartDelay),
            ("adsStartFromSession", r.AdsStartFromSession, sc.AdsStartFromSession),
            ("dailyRewardStartFromSessionCount", r.DailyRewardStartFromSessionCount, sc.DailyRewardStartFromSessionCount),
            ("networkCode", r.NetworkCode, 1f), ("switch", r.Switch, 0f),
        })
        {
            // The length pattern also fails on null, so the bounds are indexed only when there are
            // exactly two. For [10, 50], a value of 10 or 50 passes and 51 is reported; [50, 10]
            // is itself a problem and its value is not compared.
            if (range is not { Length: 2 } || !(range[0] <= range[1])) p.Add($"remoteRanges.{name} must be [least, most]");
            else if (value < range[0] || value > range[1]) p.Add($"scheduler value {value} is outside remoteRanges.{name}");
        }
        if (r.DescLength < Math.Max(sc.RateDesc.Length, sc.ShareDesc.Length))
            p.Add($"remoteRanges.descLength {r.DescLength} is shorter than the built-in descriptions");
        foreach (var (name, url) in new[] { ("share", Links.Share), ("privacy", Links.Privacy), ("terms", Links.Terms), ("developerPage", Links.DeveloperPage) })
            // the terms and the privacy policy may have no address: the texts shipped with the game are shown
            if (!platform.Browser.IsWebAddress(url) && !(url.Length == 0 && name is "privacy" or "terms")) p.Add($"links.{name} \"{url}\" is not an http or https address");
        // empty: the game has no store page, and the buttons that lead there are not shown
        if (Links.StorePage.Length > 0 && (!Links.StorePage.Contains("{0}") || !platform.Browser.IsWebAddress(Links.StorePage.Replace("{0}", "id"))))
            p.Add($"links.storePage \"{Links.StorePage}\" must be an http or https address with {{0}} for the application");
        if (Links.CrossPromotion.Count != 5) p.Add($"links.crossPromotion has {Links.CrossPromotion.Count} links, the tile keeps 5");
        foreach (var url in Links.CrossPromotion)
            if (!platform.Browser.IsWebAddress(url)) p.Add($"links.crossPromotion \"{url}\" is not an http or https address");
        // Catches missing and repeated codes: with 2, 3, 3 both code 3 (found twice) and code 4
        // (not found) are reported.
        foreach (int code in new[] { 2, 3, 4 })
            if (Networks.Count(n => n.Code == code) != 1) p.Add($"networks: code {code} must appear exactly once");
        // The loop above looks only for 2, 3 and 4, so an extra entry with code 5 is caught here.
        // Together the two loops leave exactly three networks.
        foreach (var n in Networks)
        {
            if (n.Code is < 2 or > 4) p.Add($"networks: code {n.Code} is not a network (2, 3 or 4)");
            if (!(n.InterstitialFill >= 0f && n.InterstitialFill <= 1f) || !(n.RewardedFill >= 0f && n.RewardedFill <= 1f))
                p.Add($"networks: {n.Name}'s fill rates must be between 0 and 1");
            if (!(n.LoadSeconds >= 0f) || !(n.CloseAfterSeconds >= 0f) || !(n.VideoSeconds > 0f))
                p.Add($"networks: {n.Name}'s times must be positive");
        }
        return p;
    }
}
