using Dinoscope.Game.services;

namespace Dinoscope.Game.ads;

public sealed partial class AdManager
{
    /// <summary>The hook every one-time marker is handed to: a routine that ends on its first step and sends nothing.</summary>
    public IEnumerator<object?> PassEvent(string Buttonref)
    {
        yield break;
    }

    /// <summary>Every page event also goes to both analytics clients.</summary>
    private static void ReportAnalytics(PageType CurrentPage, int LvlNo, int score)
    {
        FlurryHandler.Instance?.SetGameAnalyticsEvent(CurrentPage, LvlNo, score);
        Firebasesetup.Instance?.SetGameAnalyticsEvent(CurrentPage, LvlNo);
    }
}
