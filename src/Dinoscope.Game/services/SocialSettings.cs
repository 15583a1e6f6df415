using System.Text.Json;
using System.Text.Json.Serialization;

namespace Dinoscope.Game.services;

/// <summary>A social settings file that cannot be used; the message lists every problem found.</summary>
public sealed class SocialSettingsException(string message) : Exception(message);

/// <summary>
/// The follow pages, the follow rewards, the share message and the reminder series, shipped with the game
/// in one data file and read once.
/// </summary>
public sealed class SocialSettings
{
    public const string ResourceName = "Dinoscope.data.social.json";

    public required NetworkValues<string> Follow { get; init; }
    public required NetworkValues<int> FollowCoins { get; init; }
    public required string ShareMessage { get; init; }
    public required NotificationSettings Notifications { get; init; }

    /// <summary>One value per network of the follow panel.</summary>
    public sealed class NetworkValues<T>
    {
        public required T Facebook { get; init; }
        public required T Youtube { get; init; }
        public required T Twitter { get; init; }
        public required T Instagram { get; init; }
    }

    public sealed class NotificationSettings
    {
        public required string Title { get; init; }
        public required string MainActivity { get; init; }
        public required List<string> Texts { get; init; }
    }

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    private static SocialSettings? _shipped;

    /// <summary>The settings shipped with the game, read once.</summary>
    public static SocialSettings Shipped => _shipped ??= LoadShipped();

    private static SocialSettings LoadShipped()
    {
        using var stream = typeof(SocialSettings).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new SocialSettingsException($"the social settings {ResourceName} are missing from the build");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    public static SocialSettings Parse(string json)
    {
        SocialSettings? s;
        try { s = JsonSerializer.Deserialize<SocialSettings>(json, Options); }
        catch (JsonException e) { throw new SocialSettingsException($"social settings: {e.Message}"); }
        if (s == null) throw new SocialSettingsException("social settings: the file is empty");
        var problems = s.Check();
        if (problems.Count > 0) throw new SocialSettingsException("social settings: " + string.Join("; ", problems));
        return s;
    }

    /// <summary>Every problem of sense, in one list.</summary>
    public List<string> Check()
    {
        var p = new List<string>();
        foreach (var (name, url) in new[] { ("facebook", Follow.Facebook), ("youtube", Follow.Youtube), ("twitter", Follow.Twitter), ("instagram", Follow.Instagram) })
            // empty: no page on that network, and its follow button is not shown
            if (url.Length > 0 && !platform.Browser.IsWebAddress(url)) p.Add($"follow.{name} \"{url}\" is not an http or https address");
        foreach (var (name, coins) in new[] { ("facebook", FollowCoins.Facebook), ("youtube", FollowCoins.Youtube), ("twitter", FollowCoins.Twitter), ("instagram", FollowCoins.Instagram) })
            if (coins < 0) p.Add($"followCoins.{name} {coins} cannot be negative");
        if (string.IsNullOrWhiteSpace(ShareMessage)) p.Add("shareMessage is empty");
        if (string.IsNullOrWhiteSpace(Notifications.Title)) p.Add("notifications.title is empty");
        if (string.IsNullOrWhiteSpace(Notifications.MainActivity)) p.Add("notifications.mainActivity is empty");
        // a text without a delay would never be scheduled, and the series would never complete
        int delays = Notifynow.Delaysinhrs.Length;
        if (Notifications.Texts.Count > delays)
            p.Add($"notifications.texts has {Notifications.Texts.Count} texts; the series has delays for {delays}");
        for (int i = 0; i < Notifications.Texts.Count; i++)
            if (string.IsNullOrWhiteSpace(Notifications.Texts[i])) p.Add($"notifications.texts[{i}] is empty");
        return p;
    }
}
