using System.Text.Json;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.UI;
using Dinoscope.Game.content;

namespace Dinoscope.Game.Tests.services;

/// <summary>A headless run with the trace collected and a player's finger and keys.</summary>
public sealed class PopupFixture : IDisposable
{
    /// <summary>The shipped game has no store page; a published one would configure this.</summary>
    internal const string StorePage = "https://store.example/app?id={0}";

    private readonly List<JsonElement> _events = new();
    private ScriptedInput? _input;
    private int _finger = 60;

    public PopupFixture(Action<GameOptions>? configure = null, string? dataDir = null, bool welcomed = true, bool toMenu = true)
    {
        Trace.Written += OnTrace;
        Game = new TestGame(configure, dataDir, welcomed);
        if (!toMenu) return;
        Assert.True(Game.StepUntilScene(SceneCatalog.Menu, 5));
        Game.StepSeconds(1.0); // the menu has started and its buttons are up
    }

    public TestGame Game { get; }

    public ScriptedInput Input
    {
        get
        {
            if (_input == null)
            {
                _input = new ScriptedInput();
                Engine.Input.Input.System.AddSource(_input);
            }
            return _input;
        }
    }

    /// <summary>Taps the visible button bound to the operation through the real touch path.</summary>
    public void Tap(string operation) =>
        Tap(UISystem.Current.FindBoundButton(operation) ?? throw new InvalidOperationException($"no visible button is bound to {operation}"));

    public void Tap(Button button)
    {
        int id = _finger++;
        Input.FingerDown(id, button.RectTransform.ScreenRect.Center);
        Game.Step();
        Input.FingerUp(id);
        Game.Step();
    }

    /// <summary>One press of a key, down for a frame.</summary>
    public void Press(Key key)
    {
        Input.KeyDown(key);
        Game.Step();
        Input.KeyUp(key);
        Game.Step();
    }

    public List<JsonElement> Events(string ev)
    {
        lock (_events) return _events.FindAll(e => e.GetProperty("ev").GetString() == ev);
    }

    /// <summary>The popup's open and close events, in order.</summary>
    public List<bool> PopupEvents(string name) =>
        Events("popup").Where(e => e.GetProperty("name").GetString() == name).Select(e => e.GetProperty("open").GetBoolean()).ToList();

    public List<string> Opened() => Events("open").Select(e => e.GetProperty("url").GetString()!).ToList();

    private void OnTrace(string line)
    {
        var e = JsonDocument.Parse(line).RootElement.Clone();
        lock (_events) _events.Add(e);
    }

    public void Dispose()
    {
        Trace.Written -= OnTrace;
        Game.Dispose();
    }
}
