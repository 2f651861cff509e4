using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// Drag steering. Touching anchors a steering marker on the tank; the marker then follows the finger's
/// displacement and the tank chases it at the player speed. The tank is kept inside the road, pushed
/// forward when it lags behind the soft rear line, and dies behind the hard one.
/// </summary>
public sealed class MouseChecker : Component
{
    /// <summary>The marker sits this far ahead of the tank's centre while the tank rests.</summary>
    private const float MarkerLead = 0.7f;

    /// <summary>Where the marker is parked when the finger lifts: straight ahead of the tank.</summary>
    private const float ParkedLead = 2f;

    public Entity? player;
    public Entity? _point;
    public Transform? point;
    public Vector3 _mousePosOnClick;
    public Vector3 pointDif;
    public Vector3 mousePos;
    public float xPositiveBorder;
    public float xNegativeBorder;
    public float zPositiveBorder;
    public float zNegativeBorder;
    public float zPlayerNegativeBorder;
    public float minSpeed;
    public float maxSpeed;
    public float AccelTime;
    public float PlayerSpeedNow;
    public bool TankMove;
    public Camera? maincam;

    private static Superviser? Sup => SuperviserClass.Instance().superviserMonobeh;

    public override void OnStart()
    {
        var sup = Sup;
        if (sup is not null) minSpeed = sup.playerSpeed;
        if (player.IsAlive() && point.IsAlive())
        {
            var tank = player!.Transform.Position;
            point!.Position = new Vector3(tank.X, 0f, tank.Z + MarkerLead);
        }
    }

    public override void OnTick()
    {
        var sup = Sup;
        // A smaller view shows less behind the tank, so the soft rear line comes forward with it.
        zPlayerNegativeBorder = maincam.IsAlive() && maincam!.OrthographicSize < 8f ? -8.5f : -9f;

#if DEBUG
        if (Input.KeyPressed(Key.P)) Time.TimeScale = 0f;
        if (Input.KeyPressed(Key.U)) Time.TimeScale = 1f;
        if (Input.KeyHeld(Key.B) && sup is not null && Time.DeltaTime > 0f)
        {
            PlayerSpeedNow = (maxSpeed - minSpeed) / (AccelTime / Time.DeltaTime);
            sup.playerSpeed += PlayerSpeedNow;
        }
#endif

        if (sup is not null && sup.playerSpeed > maxSpeed) sup.playerSpeed = maxSpeed;

        mousePos = PointerOnGround();

        PlayerCheckBorder();

        if (!player.IsAlive()) return;
        var tank = player!.Transform;
        if (Input.PointerDown)
        {
            _mousePosOnClick = mousePos;
            if (point.IsAlive()) point!.Position = tank.Position;
            CalcPoint();
        }
        if (Input.PointerUp && _point.IsAlive())
        {
            var p = tank.Position;
            _point!.Transform.Position = new Vector3(p.X, p.Y, p.Z + ParkedLead);
        }
    }

    public override void OnPhysicsTick()
    {
        if (!Input.PointerHeld)
        {
            TankMove = false;
            return;
        }
        // A fresh touch is anchored by this frame's tick, which runs after the physics steps; until
        // then the offset still belongs to the previous drag and would jerk the tank toward the finger.
        if (Input.PointerDown) return;
        var sup = Sup;
        if (sup is not null && sup.BDebris) return;
        if (!player.IsAlive() || !point.IsAlive()) return;

        point!.Position = mousePos - pointDif;
        var marker = point.Position;
        var target = new Vector3(marker.X, 0f, marker.Z - MarkerLead);
        float speed = sup?.playerSpeed ?? minSpeed;
        var tank = player!.Transform;
        tank.Position = MathX.MoveTowards(tank.Position, target, speed * Time.DeltaTime);
        TankMove = true;
    }

    /// <summary>Fixes the offset from the marker to the finger at the moment of touch.</summary>
    public void CalcPoint()
    {
        if (!point.IsAlive()) return;
        var marker = point!.Position;
        pointDif = _mousePosOnClick - new Vector3(marker.X, 0f, marker.Z);
    }

    /// <summary>Keeps the tank inside the road and handles the two rear lines.</summary>
    public void PlayerCheckBorder()
    {
        if (!player.IsAlive()) return;
        var tank = player!.Transform;
        var sup = Sup;

        var p = tank.Position;
        if (p.X > xPositiveBorder) tank.Position = new Vector3(xPositiveBorder, 0f, p.Z);
        p = tank.Position;
        if (p.X < xNegativeBorder) tank.Position = new Vector3(xNegativeBorder, 0f, p.Z);
        p = tank.Position;
        if (p.Z > zPositiveBorder) tank.Position = new Vector3(p.X, 0f, zPositiveBorder);
        p = tank.Position;
        if (p.Z < zPlayerNegativeBorder)
        {
            float speed = sup?.playerSpeed ?? minSpeed;
            tank.Position = MathX.MoveTowards(p, new Vector3(p.X, 0f, zPlayerNegativeBorder), speed * Time.DeltaTime);
        }
        p = tank.Position;
        if (p.Z < zNegativeBorder)
        {
            Log("Вышел за границу");
            var box = player.GetComponent<BoxCollider>();
            if (box is not null) box.IsTrigger = true;
            sup?.PlayerDie();
        }
        p = tank.Position;
        if (p.Z == zNegativeBorder)
        {
            var box = player.GetComponent<BoxCollider>();
            if (box is not null) box.IsTrigger = false;
            sup?.PlayerDie();
        }
    }

    private Vector3 PointerOnGround()
    {
        var cam = World.MainCamera ?? maincam;
        return cam.IsAlive() ? cam!.ScreenToGround(Input.PointerPosition) : mousePos;
    }
}
