using System.Numerics;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.Navigation;
using Dinoscope.Engine.Physics;
using Dinoscope.Engine.UI;
using Dinoscope.Game.creatures;
using Dinoscope.Game.level;
using Dinoscope.Game.player;

namespace Dinoscope.Game.bot;

/// <summary>
/// Plays a level through the same input a person gives: it taps the on-screen buttons, drags a finger to
/// look, pushes the stick to walk, zooms, switches the lens on for organ levels and fires when the
/// crosshair lies on the right part of a target. It reads the game only to decide what to do.
/// </summary>
public sealed partial class AutoplayBot
{
    /// <summary>Finger ids of the bot, clear of the mouse, touches, scripts and desktop bindings.</summary>
    public const int LookFinger = 300, ButtonFinger = 301, DragFinger = 302;

    // a touch player: its walking stick is a thumb on the on-screen stick
    private readonly ScriptedInput _input = new() { StickByFinger = true };
    private readonly List<Vector3> _path = new();
    private readonly List<RaycastResult> _ui = new();
    private static readonly List<Hitbox> Boxes = new();
    private World? _world;

    private Vector2 _lookPos;
    private bool _lookDown;
    private double _buttonUntil = -1;
    private double _nextButton;
    private double _outcomeSeen = -1;
    private double _lastPathTime = -10;
    private AIbehaviour? _target;
    private int _pathIndex;
    private bool _loggedNoLevel;

    /// <summary>Where the bot's look finger rests: right of centre, clear of the HUD's buttons.</summary>
    public static Vector2 LookRest => new(Screen.Width * 0.58f, Screen.Height * 0.56f);

    public AIbehaviour? Target => _target;

    public void AttachTo(GameLoop loop, World world)
    {
        Attach(world);
        loop.BeforeStep += w => Think(w.Clock.UnscaledTime);
        if (GameApp.Current?.Options.Level is not int level)
        {
            // a run through the front end is the journey: it ends once the last level is won, unless it is a soak
            if (GameApp.Current?.Options.Endless != true) _endJourney = loop.Quit;
            return;
        }
        // a run started in one level is about that level: it ends when the bot leaves it, so the
        // trace's last outcome is that level's
        world.Scenes.SceneLoaded += scene =>
        {
            if (scene.Name != content.SceneCatalog.Loading || _levelLeft) return;
            _levelLeft = true;
            Log.Info($"autoplay: level {level} is played; the run ends");
            loop.Quit();
        };
    }

    private bool _levelLeft;
    private int _round;
    private int _roundLevel;
    private Action? _endJourney;
    private bool _lastLevelWon;

    /// <summary>Every level of the catalogue has been won.</summary>
    public static bool JourneyDone =>
        Engine.Storage.Prefs.GetInt(frontend.Upgradepage.Totalmissionsunlocked) > LevelCatalogue.Shipped.Records.Count;

    /// <summary>Gives the bot its fingers in <paramref name="world"/>; the caller then calls <see cref="Think"/> before each step.</summary>
    public void Attach(World world)
    {
        _world = world;
        world.GetSystem<InputSystem>().AddSource(_input);
        Log.Info("autoplay: the bot is playing");
    }

    /// <summary>One decision per frame, before the frame's input is sampled.</summary>
    public void Think(double now)
    {
        var ui = UIcontrol.Obj;
        if (ui == null)
        {
            // in the menu: a finger on the hunt button, as a player would
            if (_buttonUntil >= 0)
            {
                if (now < _buttonUntil) return;
                _input.FingerUp(ButtonFinger);
                _buttonUntil = -1;
                _nextButton = now + 1.0;
                return;
            }
            StopMoving();
            if (Dragging(now)) return;
            if (_lastLevelWon && _endJourney is { } end)
            {
                Log.Info("autoplay: the last level is won; the run ends");
                _endJourney = null;
                end();
                return;
            }
            if (Overlay(now)) return;
            FrontEnd(now);
            return;
        }
        _loggedNoLevel = false;

        // a finger on a button stays down for a moment, then lifts
        if (_buttonUntil >= 0)
        {
            if (now < _buttonUntil) return;
            _input.FingerUp(ButtonFinger);
            _buttonUntil = -1;
            _nextButton = now + 0.12;
            return;
        }

        if (Overlay(now)) { StopMoving(); return; }
        if (Visible(ui.Levelcompleteset))
        {
            StopMoving();
            if (_outcomeSeen < 0) _outcomeSeen = now;
            if (Gift(ui, now)) return;
            if (now - _outcomeSeen <= 1.5) return;
            // NEXT still: leaving the level is what reports its complete
            if (JourneyDone && UIcontrol.Levelselected == LevelCatalogue.Shipped.Records.Count) _lastLevelWon = true;
            // played: an endless round chooses its next level from the list
            _roundLevel = 0;
            Press(nameof(UIcontrol.Gotohomenow), now, 0.08);
            return;
        }
        _outcomeSeen = -1;
        if (Visible(ui.Pauseset)) { StopMoving(); Press(nameof(UIcontrol.Hidepauseset), now, 0.08); return; }
        if (Visible(ui.Leveltargetpopup)) { StopMoving(); Press(nameof(UIcontrol.CloseLevelobjectivepopup), now, 0.08); return; }
        if (Visible(ui.Resumepageset)) { StopMoving(); Press(nameof(UIcontrol.Watchvideobuttonclicked), now, 0.08); return; }

        var player = playercontroller.Obj;
        if (player == null || player.Finalbulletnow || ui.Allcontrols == null || !ui.Allcontrols.ActiveInHierarchy || GameTime.TimeScale <= 0f)
        {
            StopMoving();
            return;
        }
        if (Tutorialstep(now)) return;
        Hunt(ui, player, now);
    }

    private void Hunt(UIcontrol ui, playercontroller player, double now)
    {
        var aim = CameraControllesAssaults.myScript;
        var firer = raycastfire._instance;
        if (aim == null || firer == null) { StopMoving(); return; }

        var hints = Hints();
        bool organLevel = UIcontrol.Brainshot || UIcontrol.Lungshot || UIcontrol.Heartshot || hints.UseLens;
        // a meat eater closing in comes first, target or not, as long as shooting it cannot spoil the level
        var threat = Threat(ui, player, organLevel && ui.IsXrayView);
        // the hunters of a protected animal come before flyers and other targets
        var defend = threat == null ? Defend(ui, _target) : null;
        if (threat == null && defend == null && HuntFlyer(ui, player, aim, firer, now)) return;
        _target = threat ?? defend ?? PickTarget(ui, player, _target);
        if (_target == null) { StopMoving(); return; }

        var aimPoint = AimPoint(_target, out var wanted);
        if (threat != null && !threat.Considerastarget) wanted = Hitbox.Bodypart.Otherpart;
        var eye = firer.Transform.Position;
        float dist = Vector3.Distance(MathX.Flat(eye), MathX.Flat(_target.Transform.Position));
        bool clear = LineIsClear(eye, aimPoint, _target);

        // close enough with a clear line: stand and shoot; otherwise walk the navigation path to it
        bool walking = !Stand(_target, dist, hints.ShootingDistance, clear, now) && !StickHeld();
        Vector3 lookAt = aimPoint;
        if (walking)
        {
            if (UIcontrol.Enablezoom && now >= _nextButton) { Press(nameof(UIcontrol.CheckZoomstatus), now, 0.06); return; }
            lookAt = NextWaypoint(player.Transform.Position, _target.Transform.Position, now) + Vector3.UnitY * 1.6f;
            _input.LeftStick = WalkStick(player.Transform.Position, now);
        }
        else
        {
            _input.LeftStick = Vector2.Zero;
            _stuckSince = -1;
        }

        float yawError = Turn(aim, player, eye, lookAt, walking);
        if (walking) return;

        // scoped shots beyond a stone's throw
        if (!UIcontrol.Enablezoom && dist > 22f && ui.Crosshair != null && now >= _nextButton && MathF.Abs(yawError) < 12f
            && player.SelectedRifle is { IsAssault: false })
        {
            Press(nameof(UIcontrol.CheckZoomstatus), now, 0.06);
            return;
        }
        // organs only show (and only take hits) through the lens
        if (organLevel && !ui.IsXrayView && ui.Xraylensbutton != null && ui.Xraylensbutton.GameObject.ActiveInHierarchy
            && ui.Xraylensbutton.Interactable && now >= _nextButton)
        {
            Press(nameof(UIcontrol.EnableXraylensnow), now, 0.06);
            return;
        }
        if (organLevel && !ui.IsXrayView) return; // wait for the lens to recharge

        if (now >= _nextButton && OnTarget(firer.Transform, _target, wanted))
            Press(nameof(UIcontrol.Shootnow), now, 0.05);
    }

    /// <summary>What the level's record tells the bot; the defaults outside the catalogue.</summary>
    private static BotHints Hints() => LevelCatalogue.Shipped.Find(UIcontrol.Levelselected)?.Bot ?? BotHints.Default;

    public const float ThreatDistance = 28f;

    /// <summary>The nearest meat eater that is coming for the player, when it may be shot.</summary>
    private static AIbehaviour? Threat(UIcontrol ui, playercontroller player, bool lensOn)
    {
        AIbehaviour? best = null;
        float bestD = ThreatDistance * ThreatDistance;
        var p = player.Transform.Position;
        foreach (var b in ui.AllAIbehaviours)
        {
            if (b is not AIbehaviour ai || ai == null || ai.IsDead || !ai.GameObject.ActiveInHierarchy) continue;
            if (ai._CurrentAItype != AIbehaviour.AIType.Carnival || ai.Targetobj != null && ai.Targetobj != player.GameObject) continue;
            if (ai._CurrentAIstate is not (AIbehaviour.AIstate.Attak or AIbehaviour.AIstate.Run or AIbehaviour.AIstate.Hurt) && !ai.IsAlert) continue;
            // through the lens only organs take hits: a non-target killed that way would fail the level
            if (lensOn && !ai.Considerastarget) continue;
            float d = Vector3.DistanceSquared(p, ai.Transform.Position);
            if (d < bestD) { bestD = d; best = ai; }
        }
        return best;
    }

    /// <summary>The nearest living target; the current one is kept while it lives, so the bot finishes what it starts.</summary>
    private static AIbehaviour? PickTarget(UIcontrol ui, playercontroller player, AIbehaviour? current)
    {
        if (current != null && !current.IsDead && current.Considerastarget && current.GameObject.ActiveInHierarchy) return current;
        AIbehaviour? best = null;
        float bestD = float.MaxValue;
        var p = player.Transform.Position;
        foreach (var b in ui.AllAIbehaviours)
        {
            if (b is not AIbehaviour ai || ai == null || ai.IsDead || !ai.Considerastarget || !ai.GameObject.ActiveInHierarchy) continue;
            float d = Vector3.DistanceSquared(p, ai.Transform.Position);
            if (d < bestD) { bestD = d; best = ai; }
        }
        return best;
    }

    /// <summary>Where to put the crosshair: the organ or weak point the level asks for, else the head or the body.</summary>
    private static Vector3 AimPoint(AIbehaviour ai, out Hitbox.Bodypart wanted)
    {
        wanted = UIcontrol.Brainshot ? Hitbox.Bodypart.Brain
            : UIcontrol.Lungshot ? Hitbox.Bodypart.Lungs
            : UIcontrol.Heartshot ? Hitbox.Bodypart.Heart
            : UIcontrol.Weakpointshot ? Hitbox.Bodypart.Weakpoint
            : Hitbox.Bodypart.Otherpart;
        Collider? pick = null;
        Boxes.Clear();
        ai.GameObject.GetComponentsInChildren(Boxes);
        foreach (var box in Boxes)
        {
            var col = box.GetComponent<Collider>();
            if (col == null) continue;
            if (box.Thisbodypart == wanted)
            {
                // among ordinary parts prefer the biggest, the easiest to hit at range
                if (pick == null || (wanted == Hitbox.Bodypart.Otherpart && Volume(col) > Volume(pick))) pick = col;
            }
        }
        if (pick != null) return Centre(pick);
        return ai.Transform.Position + Vector3.UnitY * 1.5f;
    }

    private static float Volume(Collider c)
    {
        var (min, max) = c.Bounds;
        var s = max - min;
        return s.X * s.Y * s.Z;
    }

    private static Vector3 Centre(Collider c)
    {
        var (min, max) = c.Bounds;
        return (min + max) * 0.5f;
    }

    private static bool LineIsClear(Vector3 eye, Vector3 point, AIbehaviour target)
    {
        var d = point - eye;
        float len = d.Length();
        if (len < 0.01f) return true;
        if (!Physics.Raycast(eye, d / len, out var hit, len + 1f, LayerMask.Except(31)) || hit.Collider == null) return true;
        return hit.Collider.Transform.IsChildOf(target.Transform) || hit.Distance > len - 0.5f;
    }

    /// <summary>True when the shot ray now meets the part of the target the level asks for.</summary>
    private static bool OnTarget(Transform firer, AIbehaviour target, Hitbox.Bodypart wanted)
    {
        if (!Physics.Raycast(firer.Position, firer.Forward, out var hit, raycastfire.RayLength, LayerMask.Except(31)) || hit.Collider == null) return false;
        if (!hit.Collider.Transform.IsChildOf(target.Transform)) return false;
        var box = hit.Collider.GetComponent<Hitbox>();
        if (box == null) return false;
        return wanted == Hitbox.Bodypart.Otherpart || box.Thisbodypart == wanted;
    }

    private Vector3 NextWaypoint(Vector3 from, Vector3 to, double now)
    {
        if (now - _lastPathTime > 1.0 || _pathIndex >= _path.Count)
        {
            _lastPathTime = now;
            _path.Clear();
            _pathIndex = 0;
            var grid = _world?.GetSystem<NavSystem>().Grid;
            if (grid == null || grid.FindPath(from, to, _path, NavGrid.WalkableArea) == NavPathStatus.Invalid || _path.Count == 0)
            {
                _path.Clear();
                _path.Add(to);
            }
        }
        while (_pathIndex < _path.Count - 1 && Vector3.Distance(MathX.Flat(from), MathX.Flat(_path[_pathIndex])) < 2.5f) _pathIndex++;
        return _path[Math.Min(_pathIndex, _path.Count - 1)];
    }

    /// <summary>Drags the look finger so the view turns toward <paramref name="point"/>; returns the yaw still to go.</summary>
    private float Turn(CameraControllesAssaults aim, playercontroller player, Vector3 eye, Vector3 point, bool levelView)
    {
        var dir = point - eye;
        if (dir.LengthSquared() < 1e-6f) return 0f;
        dir = Vector3.Normalize(dir);
        float playerYaw = player.Transform.EulerAngles.Y;
        float wantYaw = MathF.Atan2(dir.X, dir.Z) * MathX.Rad2Deg;
        float wantPitchUp = levelView ? 0f : MathF.Asin(Math.Clamp(dir.Y, -1f, 1f)) * MathX.Rad2Deg;

        float yawDelta = MathX.Wrap180(wantYaw - playerYaw - aim.rotationX);
        float pitchDelta = wantPitchUp - aim.rotationY;

        // the smoothed view lags the target; lead by the part still to catch up so the view settles on the point
        int touches = Input.TouchCount + (_lookDown ? 0 : 1);
        int step = Math.Clamp(Checkslidervalue.Sensitivityvalue, 0, aim.Sensitivityvalues.Length - 1);
        float gain = CameraControllesAssaults._targetFieldOfView / 40f * (Math.Max(1, touches) / 1.15f) * aim.Sensitivityvalues[step];
        float size = MathF.Max(Screen.Width, Screen.Height);
        var pixels = new Vector2(yawDelta, pitchDelta) * size / gain;
        float max = 90f;
        if (pixels.Length() > max) pixels = Vector2.Normalize(pixels) * max;

        if (!_lookDown)
        {
            _lookPos = LookRest;
            _input.FingerDown(LookFinger, _lookPos);
            _lookDown = true;
        }
        else
        {
            _lookPos += pixels;
            // keep the finger on screen and off the buttons: lift and put it back at rest when it wanders
            var rest = LookRest;
            if (Vector2.Distance(_lookPos, rest) > Screen.Height * 0.25f || OverUi(_lookPos))
            {
                _input.FingerUp(LookFinger);
                _lookDown = false;
            }
            else _input.FingerMove(LookFinger, _lookPos);
        }

        // how far the view itself still is from the point
        var camFwd = player.mycamera != null ? player.mycamera.Transform.Forward : player.Transform.Forward;
        float viewYaw = MathF.Atan2(camFwd.X, camFwd.Z) * MathX.Rad2Deg;
        return MathX.Wrap180(wantYaw - viewYaw);
    }

    private static bool OverUi(Vector2 p) => UISystem.Current.IsPointerOverUI(p);

    /// <summary>
    /// The front end, a step at a time as a player goes: main menu → mission selection → the newest
    /// unlocked level → the weapon page's play. Each step waits for the page before to have slid away.
    /// </summary>
    private void FrontEnd(double now)
    {
        if (now < _nextButton) return;
        var page = frontend.Pagemechanics.Current;
        if (page == null)
        {
            if (!_loggedNoLevel)
            {
                _loggedNoLevel = true;
                Log.Info("autoplay: waiting for a level");
            }
            return;
        }
        _loggedNoLevel = false;
        var mission = frontend.Missionselectionpage.Obj;
        if (frontend.Menupage.Obj is { } menu && page == menu.GameObject)
        {
            // the daily reward comes a moment after the menu: leaving before it would forgo it
            if (ads.AdManager.instance is { LaunchPopupComing: true }) return;
            Press(nameof(frontend.Menupage.ShowChallengespage), now, 0.08);
        }
        else if (mission != null && page == mission.GameObject)
        {
            int newest = Math.Clamp(Weaponchoice.Newest(), 1, mission.Totalunlocks.Count);
            // the newest level, or an earlier one for coins when the newest needs a rifle it cannot pay for yet
            int level = Weaponchoice.Level(newest, frontend.Upgradepage.CheckCash(), g => !frontend.Upgradepage.CheckGunLockStatus(g));
            // an endless run with every level won goes round the catalogue, so each world keeps loading
            bool round = JourneyDone && GameApp.Current?.Options.Endless == true;
            if (round) level = _round % mission.Totalunlocks.Count + 1;
            var card = mission.Totalunlocks[level - 1]?.Transform.Parent?.GameObject.GetComponent<Button>();
            if (card == null) return;
            // a card scrolled out of the list's view is dragged into it first, as a thumb would
            if (round && mission.Levelscroll != null && Offview(card.RectTransform.ScreenRect, RectTransform.Of(mission.Levelscroll.GameObject).ScreenRect) is float dx and not 0f)
            {
                Drag(RectTransform.Of(mission.Levelscroll.GameObject).ScreenRect.Center, dx, now);
                return;
            }
            if (round) { _round++; _roundLevel = level; }
            Press(card, nameof(frontend.Missionselectionpage.Challengeclicked), now, 0.08);
        }
        else if (frontend.Upgradepage.Obj is { } weapons && (page == weapons.GameObject || page == weapons.Purchaseconfirmpopup?.GameObject))
        {
            // a won level leads to the next one's weapon page, and the last one's to itself: an endless round
            // picks its levels from the list instead
            if (JourneyDone && GameApp.Current?.Options.Endless == true && UIcontrol.Levelselected != _roundLevel)
                Press(nameof(frontend.Upgradepage.Backbuttonclicked), now, 0.08);
            // the best rifle it can have for the level, then play; back to the list when none will do
            else if (Weaponchoice.Next(weapons) is { } press) Press(press, now, 0.08);
        }
        else if (UISystem.Current.FindBoundButton(PlayOperation) != null) Press(PlayOperation, now, 0.08);
    }

    private const string PlayOperation = "Playbuttonclicked";

    /// <summary>How far to drag a list so that a card outside its view comes in: 0 when it is in view.</summary>
    private static float Offview(UIRect card, UIRect view)
    {
        float margin = card.Width * 0.25f;
        if (card.XMin < view.XMin - margin) return MathF.Min(view.Width * 0.4f, view.XMin - card.XMin + margin);
        if (card.XMax > view.XMax + margin) return -MathF.Min(view.Width * 0.4f, card.XMax - view.XMax + margin);
        return 0f;
    }

    private const double DragSeconds = 0.3;

    /// <summary>A finger put down at <paramref name="from"/> that slides <paramref name="dx"/> pixels sideways and lifts.</summary>
    private void Drag(Vector2 from, float dx, double now)
    {
        _dragFrom = from;
        _dragBy = dx;
        _dragStart = now;
        _input.FingerDown(DragFinger, from);
    }

    /// <summary>Moves a drag on; true while one is under way.</summary>
    private bool Dragging(double now)
    {
        if (_dragStart < 0) return false;
        double t = (now - _dragStart) / DragSeconds;
        if (t >= 1.0)
        {
            _input.FingerMove(DragFinger, _dragFrom + new Vector2(_dragBy, 0f));
            _input.FingerUp(DragFinger);
            _dragStart = -1;
            // the list glides a moment after the finger lifts
            _nextButton = now + 0.6;
            return true;
        }
        _input.FingerMove(DragFinger, _dragFrom + new Vector2(_dragBy * (float)t, 0f));
        return true;
    }

    private Vector2 _dragFrom;
    private float _dragBy;
    private double _dragStart = -1;

    private void Press(string operation, double now, double holdFor)
    {
        var button = now < _nextButton ? null : UISystem.Current.FindBoundButton(operation);
        if (button != null) Press(button, operation, now, holdFor);
    }

    private void Press(Button button, string operation, double now, double holdFor)
    {
        if (now < _nextButton) return;
        if (!button.IsInteractable()) return;
        var rect = button.RectTransform.ScreenRect;
        if (rect.Width <= 1f || rect.Height <= 1f) return; // still popping in
        _input.FingerDown(ButtonFinger, rect.Center);
        _buttonUntil = now + holdFor;
        Trace.Event("bot", "press", operation);
    }

    /// <summary>Past the shooting distance by this share (and 3 m more), a standing bot walks again.</summary>
    public const float StandSlack = 0.2f;

    /// <summary>Seconds a blocked line is waited out before the bot walks round it.</summary>
    public const double BlockedPatience = 1.5;

    private object? _standingFor;
    private bool _standing;
    private double _blockedSince = -1;

    /// <summary>
    /// Whether to stand and shoot at <paramref name="target"/>: it stops within <paramref name="range"/> with a
    /// clear line and walks again only once the target is well past it or the line has stayed blocked a while,
    /// so a target at the edge of its range does not have it walking and aiming by turns.
    /// </summary>
    private bool Stand(object target, float dist, float range, bool clear, double now)
    {
        if (!ReferenceEquals(_standingFor, target))
        {
            _standingFor = target;
            _standing = false;
            _blockedSince = -1;
        }
        if (clear) _blockedSince = -1;
        else if (_blockedSince < 0) _blockedSince = now;
        if (!_standing) _standing = dist <= range && clear;
        else if (dist > range * (1f + StandSlack) + 3f || !clear && now - _blockedSince > BlockedPatience) _standing = false;
        return _standing;
    }

    private Vector3 _stuckAt;
    private double _stuckSince = -1, _sidestepUntil = -1;
    private int _sidesteps;

    /// <summary>
    /// Stick forward along the path; when that makes no headway for a second (a fallen body the path does
    /// not know about is in the way), a step aside for a moment, to one side twice and then the other.
    /// </summary>
    private Vector2 WalkStick(Vector3 at, double now)
    {
        float side = (_sidesteps / 2) % 2 == 0 ? 1f : -1f;
        if (now < _sidestepUntil) return new Vector2(side, 0.25f);
        if (_stuckSince < 0 || Vector3.Distance(MathX.Flat(at), MathX.Flat(_stuckAt)) > 0.75f)
        {
            _stuckAt = at;
            _stuckSince = now;
        }
        else if (now - _stuckSince > 1.0)
        {
            _sidesteps++;
            _sidestepUntil = now + 0.8;
            _stuckSince = -1;
        }
        return new Vector2(0f, 1f);
    }

    private void StopMoving()
    {
        _input.LeftStick = Vector2.Zero;
        _stuckSince = -1;
        if (_lookDown)
        {
            _input.FingerUp(LookFinger);
            _lookDown = false;
        }
    }

    private void ReleaseAll()
    {
        StopMoving();
        _input.FingerUp(ButtonFinger);
        _buttonUntil = -1;
    }

    private static bool Visible(GameObject? go) => go != null && go.ActiveInHierarchy;
}
