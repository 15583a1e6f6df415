using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.UI;
using Dinoscope.Game.level;

namespace Dinoscope.Game.content;

/// <summary>
/// The key legend the hunt shows instead of the touch stick and buttons: in the stick's corner, a line per
/// touch control with its key cap (or pad glyph) and a word, taken from the bindings of
/// <see cref="ControlScheme.Desktop"/> and the operations the HUD's buttons are bound to.
/// </summary>
public static class KeylegendBuilder
{
    public const float Width = 236f;

    private static readonly Vector4 Keyface = UIColor.Hex("#2A3542F0");
    private static readonly Vector4 Otherpad = UIColor.Hex("#4A535CF0");

    /// <summary>A pad's face buttons in their usual colours; triggers, shoulders and sticks in grey.</summary>
    private static Vector4 Padface(string glyph) => glyph switch
    {
        "A" => UIColor.Hex("#4F9E3AF0"),
        "B" => UIColor.Hex("#C2402FF0"),
        "X" => UIColor.Hex("#2F74C9F0"),
        "Y" => UIColor.Hex("#C9A12AF0"),
        _ => Otherpad,
    };

    /// <summary>Builds the legend and the face that switches between it and the touch controls; call after the HUD's controls.</summary>
    public static Controlsface? Build(UIcontrol ui, ControlScheme scheme)
    {
        var controls = ui.Allcontrols;
        if (controls == null)
        {
            Log.Warn("key legend: the HUD has no controls; none built");
            return null;
        }
        var t = controls.Transform;
        Image? Find(string name) => t.Find(name)?.GameObject.GetComponent<Image>();
        var stick = Find("Joystick");

        var touch = new List<Graphic?> { stick };
        var byOperation = new List<(string Operation, Image Button)>();
        foreach (var op in scheme.Operations())
        {
            var button = Boundbutton(t, op);
            if (button == null) continue;
            touch.Add(button);
            byOperation.Add((op, button));
        }

        var panel = Ui.Box("Keylegend", t, Ui.BottomLeft, new Vector2(40, 40), new Vector2(Width, 0), HudBuilder.Glass, Sprite.RoundedRect(16));
        panel.RaycastTarget = false;
        panel.GameObject.SetActive(false);
        var face = controls.AddComponent<Controlsface>();
        face.Legend = panel.GameObject;
        face.Lensgauge = ui.Xrayfillimg;

        face.Lines.Add(Line(panel.Transform, null, "", ControlScheme.LookKeys, ControlScheme.PadLook, "Look"));
        face.Lines.Add(Line(panel.Transform, stick, "", ControlScheme.WalkKeys, ControlScheme.PadWalk, "Walk"));
        foreach (var (op, button) in byOperation)
        {
            string keys = string.Join("/", scheme.TriggersFor(op, false).Take(2).Select(ControlScheme.ShortName));
            string pad = scheme.TriggersFor(op, true).Select(ControlScheme.ShortName).FirstOrDefault() ?? "";
            string word = ControlScheme.OperationShortWords.TryGetValue(op, out var w) ? w : op;
            var line = Line(panel.Transform, button, op, keys, pad, word);
            if (op == nameof(UIcontrol.CheckZoomstatus)) line.Toggled = () => UIcontrol.Enablezoom;
            else if (op == nameof(UIcontrol.CheckCrouchStatus)) line.Toggled = () => UIcontrol.CheckCrouch;
            else if (op == nameof(UIcontrol.EnableXraylensnow))
            {
                Gauge(line);
                line.Toggled = () => ui.IsXrayView;
            }
            face.Lines.Add(line);
        }
        face.Touchcontrols = touch.ToArray();
        panel.GameObject.SetActive(true);
        face.Bind();
        return face;
    }

    /// <summary>The round button among the controls whose press or click is bound to the operation.</summary>
    private static Image? Boundbutton(Transform controls, string operation)
    {
        for (int i = 0; i < controls.ChildCount; i++)
        {
            var go = controls.GetChild(i).GameObject;
            if (go.GetComponent<Button>() is { } b && b.IsBoundTo(operation) && go.GetComponent<Image>() is { } img) return img;
        }
        return null;
    }

    private static Legendline Line(Transform panel, Graphic? control, string operation, string keys, string pad, string word)
    {
        var row = Ui.Node("Line" + word, panel);
        RectTransform.Of(row).Place(Ui.BottomLeft, new Vector2(10, 0), new Vector2(Width - 20, 34));
        var line = new Legendline
        {
            Operation = operation, Control = control, Row = row, Keys = keys, Pad = pad,
            Keysface = Keyface, Padface = Padface(pad),
        };
        var left = new Vector2(0f, 0.5f);
        // the ring sits behind the cap: a lesson's "press this"
        var ring = Ui.Box(TutorialBuilder.RingName, row.Transform, left, new Vector2(-5, 0), new Vector2(40, 38), TutorialBuilder.Ringcolour, Sprite.RoundedRect(9));
        ring.RaycastTarget = false;
        ring.GameObject.AddComponent<Tutorialpulse>();
        ring.GameObject.SetActive(false);
        line.Ring = ring.GameObject;
        float capw = Controlsface.Capwidth(keys);
        // one letter on a pad is a round button; a trigger or a stick is a pill
        var cap = Ui.Box("Cap", row.Transform, left, Vector2.Zero, new Vector2(capw, 28), Keyface, Sprite.RoundedRect(7));
        cap.RaycastTarget = false;
        line.Cap = cap;
        line.Capword = Ui.Label("Key", cap.Transform, keys, 16, Ui.Center, Vector2.Zero, new Vector2(200, 28), Ui.Ink, bold: true);
        line.Capword.RectTransform.Stretch();
        line.Word = Ui.Label("Word", row.Transform, word.ToUpperInvariant(), 17, new Vector2(1f, 0.5f), new Vector2(-26, 0), new Vector2(96, 30), Ui.Ink, TextAnchor.MiddleLeft, bold: true);
        var lockIcon = Ui.Box("Lock", row.Transform, new Vector2(1f, 0.5f), new Vector2(0, 0), new Vector2(20, 20), Ui.Muted, Sprite.Icon("lock"));
        lockIcon.RaycastTarget = false;
        lockIcon.GameObject.SetActive(false);
        line.Lock = lockIcon.GameObject;
        return line;
    }

    /// <summary>The lens line's charge, a thin bar under its word.</summary>
    private static void Gauge(Legendline line)
    {
        if (line.Row == null) return;
        var back = Ui.Box("Gaugeback", line.Row.Transform, new Vector2(1f, 0f), new Vector2(-26, 2), new Vector2(96, 4), UIColor.Hex("#00000080"), Sprite.RoundedRect(2));
        back.RaycastTarget = false;
        var fill = Ui.Box("Gauge", back.Transform, Ui.Center, Vector2.Zero, new Vector2(96, 4), UIColor.Hex("#7FE3FF"), Sprite.RoundedRect(2));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.RaycastTarget = false;
        line.Gauge = fill;
    }
}
