using Dinoscope.Game.platform;

namespace Dinoscope.Game.services;

/// <summary>Opens the configured event address with a reference appended, for a control bound to it.</summary>
public sealed class PhpEventHandler : Behaviour
{
    public static PhpEventHandler? Instance;

    static PhpEventHandler() => GameStatics.Register(() => Instance = null);

    /// <summary>The address references are appended to; empty: none configured, nothing is opened.</summary>
    public string EventURL = AnalyticsSettings.Shipped.EventUrl;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void PassEvent(string Reference)
    {
        if (string.IsNullOrEmpty(EventURL))
        {
            Log.Info($"no event address is configured; event \"{Reference}\" is not opened");
            return;
        }
        // the reference is text, not part of the address's structure
        Browser.Open(EventURL + Uri.EscapeDataString(Reference ?? ""));
    }
}
