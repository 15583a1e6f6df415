using System.Text.Json;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;
using Dinoscope.Game.content;

namespace Dinoscope.Game.Tests.rewards;

/// <summary>
/// The real game from its launch to the main menu, with the long-lived scheduler, reward holder and
/// popups; buttons are tapped through the touch path and the trace is kept.
/// </summary>
public sealed class RewardFixture : IDisposable
{
    private readonly ScriptedInput _input = new();
    private int _finger = 60;

    public RewardFixture(string? dataDir = null)
    {
        Trace.Written += OnTrace;
        Game = new TestGame(dataDir: dataDir);
        Assert.True(Game.StepUntilScene(SceneCatalog.Menu));
        Game.Step(2);
        Input.System.AddSource(_input);
    }

    public TestGame Game { get; }
    public AdManager Ads => AdManager.instance!;
    public List<JsonElement> Events { get; } = new();

    private void OnTrace(string json)
    {
        using var doc = JsonDocument.Parse(json);
        lock (Events) Events.Add(doc.RootElement.Clone());
    }

    public IEnumerable<JsonElement> Of(string ev) => Events.Where(e => e.GetProperty("ev").GetString() == ev);

    public int[] CoinDeltas() => Of("coins").Select(e => e.GetProperty("delta").GetInt32()).ToArray();

    public string[] Toasts() => Of("toast").Select(e => e.GetProperty("text").GetString()!).ToArray();

    public (string Name, bool Open)[] Popups() =>
        Of("popup").Select(e => (e.GetProperty("name").GetString()!, e.GetProperty("open").GetBoolean())).ToArray();

    public bool Visible(string operation) => UISystem.Current.FindBoundButton(operation) != null;

    /// <summary>Taps the visible button bound to <paramref name="operation"/> as a finger would.</summary>
    public void Tap(string operation)
    {
        var b = UISystem.Current.FindBoundButton(operation);
        Assert.True(b != null, $"no visible button for {operation}");
        TapAt(b!.RectTransform.ScreenRect.Center);
    }

    /// <summary>A key pressed for one frame and let go.</summary>
    public void Press(Key key)
    {
        _input.KeyDown(key);
        Game.Step();
        _input.KeyUp(key);
        Game.Step();
    }

    /// <summary>A finger down and up at a screen point.</summary>
    public void TapAt(System.Numerics.Vector2 point)
    {
        int id = _finger++;
        _input.FingerDown(id, point);
        Game.Step();
        _input.FingerUp(id);
        Game.Step();
    }

    public void Dispose()
    {
        Trace.Written -= OnTrace;
        Input.System.RemoveSource(_input);
        Game.Dispose();
    }
}
