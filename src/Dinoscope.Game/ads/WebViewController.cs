using Dinoscope.Engine.Hosting;

namespace Dinoscope.Game.ads;

/// <summary>The web pages (more games, exit) and the toasts, drawn in the window.</summary>
public sealed class WebViewController : Behaviour
{
    public static WebViewController? instance;

    static WebViewController() => GameStatics.Register(() => instance = null);

    public bool showWebView;
    public bool showExitView;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void LoadDummyUrls() { }

    public void ShowToastMsg(string msg)
    {
        Log.Info($"toast: {msg}");
        Trace.Event("toast", "text", msg);
    }
}
