using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.UI;

namespace Dinoscope.Game;

/// <summary>
/// Timed input from a file, one JSON object per line, given as a person would give it: taps and holds
/// of on-screen buttons (found by the operation they are bound to, so scripts survive layout changes),
/// held keys and mouse buttons, finger drags, mouse looks and the joystick. Times are seconds since start, unscaled, because a person
/// keeps acting while the game is paused or in slow motion.
/// </summary>
public sealed class InputScript
{
    public abstract record Step(double T);
    public sealed record Tap(double T, string Operation) : Step(T);
    public sealed record Hold(double T, string Operation, double For) : Step(T);
    public sealed record KeyHold(double T, Key Key, double For) : Step(T);
    /// <summary>A mouse button held: 0 left, 1 right, 2 middle.</summary>
    public sealed record MouseHold(double T, int Button, double For) : Step(T);
    public sealed record Drag(double T, Vector2 Pixels, double Over) : Step(T);
    public sealed record Stick(double T, Vector2 Value, double For) : Step(T);
    /// <summary>The mouse moved by pixels over some seconds, as a desk player looks around (the window holds it captured).</summary>
    public sealed record Look(double T, Vector2 Pixels, double Over) : Step(T);

    /// <summary>Finger ids the script uses (200–299, reused in turn), clear of the mouse, real touches and the bot.</summary>
    public const int FirstFingerId = 200;
    private const int FingerIds = 100;

    private readonly List<Step> _steps;
    private readonly ScriptedInput _input = new();
    private readonly List<Active> _active = new();
    private int _next;
    private int _fingersUsed;

    private sealed class Active
    {
        public required Step Step;
        public double Start;
        public int Finger = -1;
        public Vector2 From;
        public bool Pressed;
        public bool Released;
    }

    public InputScript(List<Step> steps)
    {
        _steps = steps;
        _steps.Sort((a, b) => a.T.CompareTo(b.T));
    }

    public IReadOnlyList<Step> Steps => _steps;
    public bool Finished => _next >= _steps.Count && _active.Count == 0;

    /// <summary>Reads a script; malformed lines are reported with their line number and skipped.</summary>
    public static InputScript Load(string path)
    {
        var steps = new List<Step>();
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e)
        {
            Log.Error($"cannot read input script {path}: {e.Message}");
            return new InputScript(steps);
        }
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
            try
            {
                var step = ParseLine(line);
                if (step != null) steps.Add(step);
                else Log.Warn($"input script {Path.GetFileName(path)}:{i + 1}: no tap, hold, key, mouse, drag, look or stick; skipped");
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
            {
                Log.Warn($"input script {Path.GetFileName(path)}:{i + 1}: {e.Message}; skipped");
            }
        }
        return new InputScript(steps);
    }

    public static Step? ParseLine(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var o = doc.RootElement;
        if (o.ValueKind != JsonValueKind.Object) throw new FormatException("a line must be a JSON object");
        double t = o.GetProperty("t").GetDouble();
        if (t < 0 || double.IsNaN(t)) throw new FormatException("t must be 0 or more");
        double For(string name, double fallback) => o.TryGetProperty(name, out var v) ? Math.Max(0, v.GetDouble()) : fallback;
        if (o.TryGetProperty("tap", out var tap)) return new Tap(t, tap.GetString() ?? "");
        if (o.TryGetProperty("hold", out var hold)) return new Hold(t, hold.GetString() ?? "", For("for", 0.1));
        if (o.TryGetProperty("key", out var key))
        {
            string name = key.GetString() ?? "";
            if (!TryParseKey(name, out var k)) throw new FormatException($"unknown key '{name}'");
            return new KeyHold(t, k, For("for", 0.1));
        }
        if (o.TryGetProperty("mouse", out var mouse))
        {
            string name = mouse.ValueKind == JsonValueKind.Number ? mouse.GetInt32().ToString(CultureInfo.InvariantCulture) : mouse.GetString() ?? "";
            int button = name.ToLowerInvariant() switch { "left" or "0" => 0, "right" or "1" => 1, "middle" or "2" => 2, _ => -1 };
            if (button < 0) throw new FormatException($"unknown mouse button '{name}' (left, right or middle)");
            return new MouseHold(t, button, For("for", 0.1));
        }
        if (o.TryGetProperty("drag", out var drag)) return new Drag(t, Vec(drag), For("over", 0.25));
        if (o.TryGetProperty("look", out var look)) return new Look(t, Vec(look), For("over", 0.25));
        if (o.TryGetProperty("stick", out var stick))
            return new Stick(t, Vector2.Clamp(Vec(stick), -Vector2.One, Vector2.One), For("for", 0.1));
        return null;
    }

    private static Vector2 Vec(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) throw new FormatException("expected [x, y]");
        return new Vector2((float)e[0].GetDouble(), (float)e[1].GetDouble());
    }

    public static bool TryParseKey(string name, out Key key)
    {
        if (name.Length == 1 && char.IsDigit(name[0])) name = "Digit" + name;
        return Enum.TryParse(name, ignoreCase: true, out key) && key is not Key.None and not Key.Count;
    }

    public static void Attach(GameLoop loop, World world, string path)
    {
        var script = Load(path);
        Log.Info($"input script {path}: {script.Steps.Count} steps");
        script.AttachTo(loop, world);
    }

    /// <summary>Gives the script its input in <paramref name="world"/>; the caller then calls <see cref="Advance"/> before each frame.</summary>
    public void Attach(World world) => world.GetSystem<InputSystem>().AddSource(_input);

    public void AttachTo(GameLoop loop, World world)
    {
        Attach(world);
        // scene loads replace the world's objects but not its systems, so the source stays attached
        loop.BeforeStep += w => Advance(w.Clock.UnscaledTime);
    }

    /// <summary>Starts due steps and moves the running ones on; call before each frame.</summary>
    public void Advance(double now)
    {
        while (_next < _steps.Count && _steps[_next].T <= now + 1e-9)
        {
            _active.Add(new Active { Step = _steps[_next], Start = now });
            _next++;
        }
        for (int i = _active.Count - 1; i >= 0; i--)
            if (Run(_active[i], now)) _active.RemoveAt(i);
    }

    // returns true when the step is over
    private bool Run(Active a, double now)
    {
        double elapsed = now - a.Start;
        switch (a.Step)
        {
            case Tap tap:
                return PressButton(a, tap.Operation, BindingKind.Click, elapsed, 0.05);
            case Hold hold:
                return PressButton(a, hold.Operation, BindingKind.Press, elapsed, hold.For);
            case KeyHold k:
                if (!a.Pressed) { _input.KeyDown(k.Key); a.Pressed = true; }
                if (elapsed >= k.For) { _input.KeyUp(k.Key); return true; }
                return false;
            case MouseHold m:
                if (!a.Pressed) { _input.MouseButton(m.Button, true); a.Pressed = true; }
                if (elapsed >= m.For) { _input.MouseButton(m.Button, false); return true; }
                return false;
            case Look l:
            {
                // the share of the motion due by now, less what was given already
                // a look is the captured mouse's: without a window (headless) the script holds it so itself
                _input.PointerCaptured = true;
                float share = l.Over <= 0 ? 1f : (float)Math.Clamp(elapsed / l.Over, 0, 1);
                var due = l.Pixels * share;
                _input.MouseMove(due - a.From);
                a.From = due;
                if (share < 1f) return false;
                _input.PointerCaptured = false;
                return true;
            }
            case Stick s:
                _input.LeftStick = s.Value;
                if (elapsed >= s.For) { _input.LeftStick = Vector2.Zero; return true; }
                return false;
            case Drag d:
                if (!a.Pressed)
                {
                    a.Finger = NextFinger();
                    // a free spot for looking around: right of centre, clear of the side controls
                    a.From = new Vector2(Screen.Width * 0.62f, Screen.Height * 0.55f);
                    _input.FingerDown(a.Finger, a.From);
                    a.Pressed = true;
                    return false;
                }
                float f = d.Over <= 0 ? 1f : (float)Math.Clamp(elapsed / d.Over, 0, 1);
                _input.FingerMove(a.Finger, a.From + d.Pixels * f);
                if (f >= 1f)
                {
                    if (a.Released) { _input.FingerUp(a.Finger); return true; }
                    a.Released = true; // one more frame at the end point, then lift
                }
                return false;
        }
        return true;
    }

    private int NextFinger() => FirstFingerId + _fingersUsed++ % FingerIds;

    private bool PressButton(Active a, string operation, BindingKind kind, double elapsed, double holdFor)
    {
        if (!a.Pressed)
        {
            var button = UISystem.Current.FindBoundButton(operation, kind) ?? UISystem.Current.FindBoundButton(operation);
            if (button == null)
            {
                Log.Warn($"input script: no visible button is bound to '{operation}' at {a.Start.ToString("F2", CultureInfo.InvariantCulture)} s");
                return true;
            }
            a.Finger = NextFinger();
            _input.FingerDown(a.Finger, button.RectTransform.ScreenRect.Center);
            a.Pressed = true;
            return false;
        }
        if (elapsed >= holdFor)
        {
            _input.FingerUp(a.Finger);
            return true;
        }
        return false;
    }
}
