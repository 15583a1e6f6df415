using Stopwatch = System.Diagnostics.Stopwatch;
using System.Text;
using Dinoscope.Game.ads;

namespace Dinoscope.Game.Tests;

/// <summary>The common document a test server sends, and frames stepped until the loader's requests settle.</summary>
internal static class RemoteConfigs
{
    /// <summary>A complete common document; an entry of <paramref name="change"/> replaces an element's attributes, null drops it.</summary>
    internal static string Common(Dictionary<string, string?>? change = null)
    {
        var elements = new (string Name, string Attributes)[]
        {
            ("PopUpLvls", "RateInLvls=\"3_8_15\" ShareInLvls=\"5_12\" Unlockupgradevideo=\"4_9\""),
            ("Coins", "RateCoins=\"111\" ShareCoins=\"222\""),
            ("FBAds", "On=\"1\" Normal=\"doc-interstitial\" Rewarded=\"doc-rewarded\""),
            ("AdType", "RotationType=\"2_4_3\" RotationRewardType=\"2_4\""),
            ("Desc", "RateDesc=\"rate us\" ShareDesc=\"share us\""),
            ("Addelay", "lcaddelay=\"0.25\" lfaddelay=\"1.5\" prelfdelay=\"2\" upldelay=\"0.75\" Addelay=\"45\" AdStartdelay=\"15\""),
            ("shareLink", "urlFB=\"https://share.example/dino\""),
            ("AdIn", "pages=\"1_2_3_4_5_6\" MenuAdInPages=\"1_1_0_1_0\" startFrom=\"5\" moregames=\"1\" IsMenuAdOnlyOnce=\"0\""),
            ("Notification", "onesignal=\"x\""),
            ("Dialyreward", "startFrom=\"7\""),
            ("PlayServices", "startFrom=\"1\""),
        };
        var doc = new StringBuilder("<?xml version=\"1.0\"?>\n<GameData>\n");
        foreach (var (name, attributes) in elements)
        {
            string? a = attributes;
            if (change != null && change.TryGetValue(name, out var replaced)) a = replaced;
            if (a != null) doc.Append($"  <{name} {a} />\n");
        }
        return doc.Append("</GameData>\n").ToString();
    }

    /// <summary>
    /// Steps frames, with a short real pause between them so loopback answers can arrive, until every request
    /// the loader made has settled. Returns the frames stepped while requests were still on their way.
    /// </summary>
    internal static int Settle(TestGame game, double wallSeconds = 20)
    {
        var clock = Stopwatch.StartNew();
        int waiting = 0;
        game.Step();
        while ((XMLLoadHandler.Instance?.PendingRequests ?? 0) > 0 && clock.Elapsed.TotalSeconds < wallSeconds)
        {
            game.Step();
            waiting++;
            Thread.Sleep(2);
        }
        Assert.Equal(0, XMLLoadHandler.Instance!.PendingRequests);
        game.Step();
        return waiting;
    }
}
