using System.Numerics;
using Kestrune.Bosses;
using Kestrune.Chain;
using Kestrune.Platform;
using Kestrune.UI.Audio;
using Kestrune.UI.Dialogs;

namespace Kestrune.Play;

/// <summary>
/// The player's cannon. Slot 0 holds the ball fired next, slot 1 the next ball. It aims where the
/// player touches (or slides along a rail in the slide modes), fires while the touch is held and the
/// board is quiet, refills, and swaps its two balls on a touch on the cannon.
/// </summary>
public partial class BallShooter : Component
{
    /// <summary>Kind of cannon a level uses.</summary>
    public enum Type
    {
        Rotate = 0,
        Up = 1,
        Down = 2,
    }

    public static BallShooter instance { get; private set; } = null!;

    /// <summary>A request that waits for a running replacement or exchange to end.</summary>
    public delegate void ApplyUpdate();

    public Slot[] slots = { new(), new() };
    public Sphere? flyingBall;
    public bool isCannonPointerDown;
    public bool isReplacing;
    public bool isExchanging;
    public bool slomotion;
    public bool istwodiem;
    public ApplyUpdate? applyUpdate;
    public Attacks attacks = null!;
    public Type type;
    public UIEvent? uiEvent;
    /// <summary>The last aiming direction in rotate mode; balls in the cannon and in flight roll toward it.</summary>
    public Vector3 currentDirection = Vector3.UnitY;
    /// <summary>Raised when the cannon fires (its recoil animation listens).</summary>
    public event Action? onShot;
    public GameObject? activeObject;
    public int removeID;

    /// <summary>The cannon mount: the parent object that is placed, turned and slid.</summary>
    public Transform mount => transform.parent ?? transform;

    protected internal override void Awake() => instance = this;

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    protected internal override void Start()
    {
        if (uiEvent != null)
        {
            uiEvent.onMouseDown += OnCannonPointerDown;
            uiEvent.onMouseUp += OnCannonPointerUp;
        }
        SpawnBalls(null, null);
    }

    public void SetUp(Attacks attacks)
    {
        this.attacks = attacks;
        type = attacks.shooterType;
        mount.position = attacks.cannonPosition;
        if (type is Type.Up or Type.Down)
        {
            var slider = MonoUtils.instance?.slider;
            if (slider != null)
            {
                var rail = Instantiate(slider);
                var p = rail.transform.position;
                rail.transform.position = new Vector3(p.X, attacks.cannonPosition.Y, p.Z);
            }
            var bg = mount.Find("CannonBG");
            bg?.gameObject.SetActive(false);
        }
    }

    /// <summary>Fill empty slots (and, with a type, turn slots of another type into it), up to <paramref name="number"/> slots.</summary>
    public void SpawnBalls(Sphere.Type? type, int? number)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (type.HasValue && slot.sphere != null && slot.sphere.type != type.Value)
            {
                GameObject.Destroy(slot.sphere.gameObject);
                slot.sphere = null;
            }
            if (slot.sphere == null && slot.transform != null)
            {
                var s = SphereController.Spawn(type);
                s.transform.position = slot.transform.position;
                s.transform.SetParent(mount, true);
                s.status = Sphere.Status.Preparing;
                slot.sphere = s;
            }
            if (number.HasValue && i + 1 == number.Value) break;
        }
    }

    protected internal override void Update()
    {
        MeasureHold();
        if (SwapAsked()) ExchangeBalls();
        if (CanFire()) Shoot(TouchPoint());
        else AimAndFireByKeys();
    }

    /// <summary>
    /// A right click on the board, Space or a gamepad's X asks for the same exchange as a touch on the cannon, while the level is
    /// being played and nothing covers it.
    /// </summary>
    private bool SwapAsked()
    {
        var input = world.Input;
        bool asked = (input.secondaryPressed && !input.pointerOverUI) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.GamepadX);
        if (!asked || GameState.pauseGame) return false;
        var dialogs = DialogController.instance;
        if (dialogs != null && dialogs.gameObject.world == world && dialogs.IsDialogShowing()) return false;
        return MainController.instance != null && MainController.instance.status == MainController.Status.Playing;
    }

    /// <summary>All eight conditions for a shot this frame.</summary>
    public bool CanFire()
    {
        var input = world.Input;
        if (!input.pointerHeld) return false;
        if (input.pointerOverUI) return false;
        // a press on a mark that places the cannon is not a shot
        if (TapZone.AnyContains(world, UIRaycast.PointerWorld(world))) return false;
        return IsReadyToFire();
    }

    /// <summary>The conditions of a shot that do not depend on where the pointer is (the autoplayer reads them).</summary>
    public bool IsReadyToFire()
    {
        if (isCannonPointerDown) return false;
        if (istwodiem) return false;
        var dialogs = DialogController.instance;
        if (dialogs != null && dialogs.gameObject.world == world && dialogs.IsDialogShowing()) return false;
        if (MainController.instance == null || MainController.instance.status != MainController.Status.Playing) return false;
        if (MonoUtils.instance != null && MonoUtils.instance.numDroppingBomb != 0) return false;
        return GameState.IsNormal();
    }

    private Vector3 TouchPoint()
    {
        var cam = world.mainCamera;
        if (cam == null) return Vector3.Zero;
        var p = cam.ScreenToWorldPoint(Input.mousePosition);
        return new Vector3(p.X, p.Y, 0);
    }

    public void Shoot(Vector3 touchPoint)
    {
        var ball = slots[0].sphere;
        if (ball == null || !GameState.IsNormal()) return;
        flyingBall = ball;
        if (type is Type.Up or Type.Down)
        {
            activeObject = GameObject.Find("GioiHanCanonUp");
            mount.rotation = Quaternion.Identity;
            float x;
            if (activeObject != null)
            {
                var limits = GioiHanCanonUp.instance!;
                float ax = limits.A!.position.X, bx = limits.B!.position.X;
                x = touchPoint.X < ax ? ax : touchPoint.X > bx ? bx : touchPoint.X;
            }
            else x = Math.Clamp(touchPoint.X, -4.5f, 4.5f);
            var mp = mount.position;
            mount.position = new Vector3(x, mp.Y, mp.Z);
            ball.flyingDirection = Vector3.UnitY;
        }
        else
        {
            var d = touchPoint - mount.position;
            d.Z = 0;
            var dir = MathX.Unit(d);
            if (dir == Vector3.Zero) return;
            PointAlong(dir);
            ball.flyingDirection = dir;
        }
        ball.slomotion = slomotion;
        PlayStats.Current.shots++;
        ball.Fly();
        slots[0].sphere = null;
        ReplaceBall();
        onShot?.Invoke();
        var main = MainController.instance;
        if (main.lastShootTime > main.lastSuccessShootTime) main.numContinuousExplode = 0;
        main.lastShootTime = Time.time;
        Sound.Play(Sound.Others.Shoot, 0.5f);
    }

    private Vector3 Limited(Vector3 target)
    {
        var from = transform.position;
        var d = target - from;
        float len = d.Length();
        return len > 2f ? from + d / len * 2f : target;
    }

    public void ReplaceBall()
    {
        isReplacing = true;
        var next = slots[1].sphere;
        if (next != null) next.transform.position = Limited(slots[0].transform!.position);
        OnReplaceBallComplete();
    }

    public void OnReplaceBallComplete()
    {
        slots[0].sphere = slots[1].sphere;
        slots[1].sphere = null;
        SpawnBalls(null, null);
        isReplacing = false;
        applyUpdate?.Invoke();
    }

    public void OnCannonPointerDown()
    {
        isCannonPointerDown = true;
        ExchangeBalls();
    }

    public void OnCannonPointerUp() => isCannonPointerDown = false;

    public void ExchangeBalls()
    {
        var a = slots[0].sphere;
        var b = slots[1].sphere;
        if (a == null || b == null) return;
        isExchanging = true;
        b.transform.position = Limited(slots[0].transform!.position);
        a.transform.position = Limited(slots[1].transform!.position);
        slots[0].sphere = b;
        slots[1].sphere = a;
        Timer.Schedule(this, 0.2f, () =>
        {
            isExchanging = false;
            applyUpdate?.Invoke();
        });
    }

    /// <summary>Returns true when the request must wait for a replacement or exchange.</summary>
    private bool Defer(ApplyUpdate request)
    {
        applyUpdate = request;
        return isReplacing || isExchanging;
    }

    public void UpdateBalls()
    {
        if (Defer(UpdateBalls)) return;
        PlayStats.Current.cannonRefreshes++;
        foreach (var slot in slots)
        {
            var s = slot.sphere;
            if (s == null || Velmora.Utils.IsSpecialBall(s)) continue;
            bool present = false;
            foreach (var t in SphereController.currentTypes)
                if (t.type == s.type) { present = true; break; }
            if (!present)
            {
                GameObject.Destroy(s.gameObject);
                slot.sphere = null;
            }
        }
        SpawnBalls(null, null);
        applyUpdate = null;
    }

    public void CreateBomb()
    {
        if (Defer(CreateBomb)) return;
        PlayStats.Current.bombsOffered++;
        Timer.Schedule(this, 0f, () => { SpawnBalls(Sphere.Type.Bomb, 1); applyUpdate = null; GameState.EndFlying(); });
    }

    public void CreateMultiColors()
    {
        if (Defer(CreateMultiColors)) return;
        Timer.Schedule(this, 0f, () => { SpawnBalls(Sphere.Type.MultiColor, null); applyUpdate = null; GameState.EndFlying(); });
    }

    public void CreateColor()
    {
        if (Defer(CreateColor)) return;
        Timer.Schedule(this, 0f, () => { SpawnBalls(Sphere.Type.Color, 1); applyUpdate = null; GameState.EndFlying(); });
    }

    public void HitByFire(GameObject fire)
    {
        var hit = MonoUtils.instance?.boss2FireHit;
        if (hit != null) Instantiate(hit, fire.transform.position, Quaternion.Identity);
        slomotion = true;
        PlayStats.Current.cannonHits++;
        removeID += 1;
        StartCoroutine(RemoveSlomotion(removeID));
    }

    private System.Collections.IEnumerator RemoveSlomotion(int id)
    {
        yield return new WaitForSeconds(attacks.boss2_EffectTime);
        if (removeID == id) slomotion = false;
    }
}
