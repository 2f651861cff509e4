using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Player;

/// <summary>
/// Drag steering. Touching anchors a steering marker on the tank; the marker then follows the finger's
/// displacement and the tank chases it at the player speed. The tank is kept inside the road, pushed
/// forward when it lags behind the soft rear line, and dies behind the hard one.
/// The arrow keys, W A S D, the d-pad and the left stick steer as a finger would: while one is held,
/// a drag is anchored on the tank and its displacement grows at <see cref="KeySteerSpeed"/> in the
/// held direction, so the tank handles exactly as under a steady drag.
/// </summary>
public sealed class DragSteering : Component
{
    /// <summary>The marker sits this far ahead of the tank's centre while the tank rests.</summary>
    private const float MarkerLead = 0.7f;

    /// <summary>Where the marker is parked when the finger lifts: straight ahead of the tank.</summary>
    private const float ParkedLead = 2f;

    public Entity? Player;
    public Entity? Marker;
    public Transform? MarkerTransform;
    public float XPositiveBorder;
    public float XNegativeBorder;
    public float ZPositiveBorder;
    public float ZNegativeBorder;
    public float ZPlayerNegativeBorder;

    /// <summary>The soft rear line in the full view; a smaller view brings it a little forward.</summary>
    public float SoftRearLine = -9f;

    /// <summary>The band painted on the road between the two rear lines.</summary>
    public SpriteRenderer? RearBand;
    public float MinSpeed;
    public float MaxSpeed;
    public float AccelTime;
    public Camera? Camera;

    /// <summary>The tank was steered in the last physics step.</summary>
    public bool IsMoving { get; private set; }

    // Where the pointer is on the ground, where it touched down, and the offset from the marker to
    // the finger fixed at that touch.
    private Vector3 _pointer;
    private Vector3 _touchPoint;
    private Vector3 _markerOffset;

#if DEBUG
    // The speed added each frame while the debug speed-up key is held.
    private float _debugSpeedStep;
#endif

    /// <summary>How fast a held steering key or button moves the steering point, in units per second (controls.txt).</summary>
    public float KeySteerSpeed;

    /// <summary>Stick pushes shorter than this count as none (controls.txt).</summary>
    public float StickDeadZone;

    // The drag the keys are making: anchored on the tank when the first steering key goes down,
    // grown by the held direction every physics step, let go when no steering key is held.
    private bool _keySteering;
    private Vector3 _keyAnchor;
    private Vector3 _keyOffset;

    private SessionController? Sup => SessionController.Of(World);

    public override void OnStart()
    {
        if (Pace.Of(World) is { } pace) MinSpeed = pace.TankSpeed;
        if (Player.IsAlive() && MarkerTransform.IsAlive())
        {
            var tank = Player!.Transform.Position;
            MarkerTransform!.Position = new Vector3(tank.X, 0f, tank.Z + MarkerLead);
        }
    }

    public override void OnTick()
    {
        var sup = Sup;
        // A smaller view shows less behind the tank, so the soft rear line comes forward with it.
        ZPlayerNegativeBorder = Camera.IsAlive() && Camera!.OrthographicSize < 8f ? SoftRearLine + 0.5f : SoftRearLine;

#if DEBUG
        DebugSpeedKeys(sup);
#endif

        if (Pace.Of(World) is { } pace && pace.TankSpeed > MaxSpeed) pace.TankSpeed = MaxSpeed;

        _pointer = PointerOnGround();

        PlayerCheckBorder();

        if (!Player.IsAlive()) return;
        var tank = Player!.Transform;
        if (Input.PointerDown) AnchorOnTouch(tank);
        if (Input.PointerUp && Marker.IsAlive()) ParkMarker(tank);

        // The finger has the wheel while it is down; the keys take over when it is lifted.
        if (Input.PointerHeld || Input.PointerDown)
        {
            _keySteering = false;
            return;
        }
        FollowSteeringKeys(tank);
    }

#if DEBUG
    private void DebugSpeedKeys(SessionController? sup)
    {
        // P pauses the game for players, so the debug stop and go sit on F9 and F10.
        if (Input.KeyPressed(Key.F9)) Time.TimeScale = 0f;
        if (Input.KeyPressed(Key.F10)) Time.TimeScale = 1f;
        if (Input.KeyHeld(Key.B) && sup is not null && Time.DeltaTime > 0f)
        {
            _debugSpeedStep = (MaxSpeed - MinSpeed) / (AccelTime / Time.DeltaTime);
            Pace.Of(World)!.TankSpeed += _debugSpeedStep;
        }
    }
#endif

    private void AnchorOnTouch(Transform tank)
    {
        _touchPoint = _pointer;
        if (MarkerTransform.IsAlive()) MarkerTransform!.Position = tank.Position;
        CalcPoint();
    }

    private void ParkMarker(Transform tank)
    {
        var p = tank.Position;
        Marker!.Transform.Position = new Vector3(p.X, p.Y, p.Z + ParkedLead);
    }

    // Starts, grows and lets go the drag the held steering keys make.
    private void FollowSteeringKeys(Transform tank)
    {
        bool steering = SteerDirection() != Vector3.Zero;
        if (steering && !_keySteering)
        {
            // As a touch does: the drag starts from the tank, and moves it from the next frame on.
            if (MarkerTransform.IsAlive()) MarkerTransform!.Position = tank.Position;
            _keyAnchor = MarkerTransform.IsAlive() ? MarkerTransform!.Position : tank.Position;
            _keyAnchor.Y = 0f;
            _keyOffset = Vector3.Zero;
            _keySteering = true;
        }
        else if (steering)
        {
            // As the finger's position is read here and steered toward in the next frame's physics,
            // so is the keys' drag.
            _keyOffset += SteerDirection() * (KeySteerSpeed * Time.DeltaTime);
        }
        else if (_keySteering)
        {
            _keySteering = false;
            if (Marker.IsAlive()) ParkMarker(tank);
        }
    }

    /// <summary>Where the keys, the d-pad and the stick point on the ground, at most 1 long: x to
    /// the right, z up the road.</summary>
    public Vector3 SteerDirection()
    {
        float x = 0, z = 0;
        if (Input.KeyHeld(Key.Right) || Input.KeyHeld(Key.D) || Input.PadHeld(PadButton.DpadRight)) x += 1;
        if (Input.KeyHeld(Key.Left) || Input.KeyHeld(Key.A) || Input.PadHeld(PadButton.DpadLeft)) x -= 1;
        if (Input.KeyHeld(Key.Up) || Input.KeyHeld(Key.W) || Input.PadHeld(PadButton.DpadUp)) z += 1;
        if (Input.KeyHeld(Key.Down) || Input.KeyHeld(Key.S) || Input.PadHeld(PadButton.DpadDown)) z -= 1;
        var stick = Input.LeftStick;
        float push = stick.Length();
        if (float.IsFinite(push) && push > StickDeadZone)
        {
            // Past the dead zone the push counts from nothing up to full, so small pushes steer gently.
            float scaled = MathF.Min(1f, (push - StickDeadZone) / (1f - StickDeadZone));
            x += stick.X / push * scaled;
            z += stick.Y / push * scaled;
        }
        var dir = new Vector3(x, 0f, z);
        float len = dir.Length();
        return len > 1f ? dir / len : dir;
    }

    public override void OnPhysicsTick()
    {
        if (!Input.PointerHeld)
        {
            if (_keySteering && !Input.PointerDown)
            {
                KeySteer();
                return;
            }
            IsMoving = false;
            return;
        }
        // A fresh touch is anchored by this frame's tick, which runs after the physics steps; until
        // then the offset still belongs to the previous drag and would jerk the tank toward the finger.
        if (Input.PointerDown) return;
        var sup = Sup;
        if (Pace.Of(World)?.DebrisActive == true) return;
        // A dying tank is a wreck: it no longer answers the drag, and the blasts stay where it died.
        if (sup is not null && LivesAndContinues.Of(World)!.IsPlayerDie) return;
        if (!Player.IsAlive() || !MarkerTransform.IsAlive()) return;

        MarkerTransform!.Position = _pointer - _markerOffset;
        var marker = MarkerTransform.Position;
        var target = new Vector3(marker.X, 0f, marker.Z - MarkerLead);
        float speed = Pace.Of(World)?.TankSpeed ?? MinSpeed;
        var tank = Player!.Transform;
        tank.Position = MathX.MoveTowards(tank.Position, target, speed * Time.DeltaTime);
        IsMoving = true;
    }

    // One physics step of the keys' drag: the same chase as a finger's, toward the grown offset.
    private void KeySteer()
    {
        if (SteerDirection() == Vector3.Zero)
        {
            // Let go this frame; the frame tick parks the marker.
            IsMoving = false;
            return;
        }
        var sup = Sup;
        if (Pace.Of(World)?.DebrisActive == true) return; // the finger moves on, the tank is not steered
        if (sup is not null && LivesAndContinues.Of(World)!.IsPlayerDie) return; // nor is a wreck
        if (!Player.IsAlive() || !MarkerTransform.IsAlive()) return;
        MarkerTransform!.Position = _keyAnchor + _keyOffset;
        var marker = MarkerTransform.Position;
        var target = new Vector3(marker.X, 0f, marker.Z - MarkerLead);
        float speed = Pace.Of(World)?.TankSpeed ?? MinSpeed;
        var tank = Player!.Transform;
        tank.Position = MathX.MoveTowards(tank.Position, target, speed * Time.DeltaTime);
        IsMoving = true;
    }

    /// <summary>Fixes the offset from the marker to the finger at the moment of touch.</summary>
    public void CalcPoint()
    {
        if (!MarkerTransform.IsAlive()) return;
        var marker = MarkerTransform!.Position;
        _markerOffset = _touchPoint - new Vector3(marker.X, 0f, marker.Z);
    }

    private bool _behindRearLine;

    /// <summary>Keeps the tank inside the road and handles the two rear lines.</summary>
    public void PlayerCheckBorder()
    {
        if (!Player.IsAlive()) return;
        var tank = Player!.Transform;
        var sup = Sup;

        var p = tank.Position;
        if (p.X > XPositiveBorder) tank.Position = new Vector3(XPositiveBorder, 0f, p.Z);
        p = tank.Position;
        if (p.X < XNegativeBorder) tank.Position = new Vector3(XNegativeBorder, 0f, p.Z);
        p = tank.Position;
        if (p.Z > ZPositiveBorder) tank.Position = new Vector3(p.X, 0f, ZPositiveBorder);
        p = tank.Position;
        if (p.Z < ZPlayerNegativeBorder && (sup is null || !LivesAndContinues.Of(World)!.IsPlayerDie))
        {
            float speed = Pace.Of(World)?.TankSpeed ?? MinSpeed;
            tank.Position = MathX.MoveTowards(p, new Vector3(p.X, 0f, ZPlayerNegativeBorder), speed * Time.DeltaTime);
        }
        p = tank.Position;
        if (p.Z < ZNegativeBorder)
        {
            // Logged once a crossing: the wreck can stay behind the line for the whole death.
            if (!_behindRearLine) Log("Вышел за границу");
            _behindRearLine = true;
            var box = Player.GetComponent<BoxCollider>();
            if (box is not null) box.IsTrigger = true;
            LivesAndContinues.Of(World)?.PlayerDie();
        }
        else _behindRearLine = false;
        p = tank.Position;
        if (p.Z == ZNegativeBorder)
        {
            var box = Player.GetComponent<BoxCollider>();
            if (box is not null) box.IsTrigger = false;
            LivesAndContinues.Of(World)?.PlayerDie();
        }
    }

    private Vector3 PointerOnGround()
    {
        var cam = World.MainCamera ?? Camera;
        return cam.IsAlive() ? cam!.ScreenToGround(Input.PointerPosition) : _pointer;
    }
}
