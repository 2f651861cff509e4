using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Roles;

namespace Treadstorm.Game.Ui;

// The balance pilot: the same driver, held to what a fair, average player can do. It never dozes
// and never pauses; it only minds what is on the screen (a unit, a bullet or a pickup still above
// the top edge does not exist for it); it reads a launcher's warning sign instead of its hidden
// timer; and what it sees turns into steering only a reaction time later, as a hand follows an eye.
public sealed partial class AutoPilot
{
    /// <summary>Plays by the balance rules; see <see cref="UseBalanceRules"/>.</summary>
    public bool Balance { get; private set; }

    /// <summary>Where across the road the pilot steers the tank now.</summary>
    public float TargetX => _targetX;

    /// <summary>Seconds between seeing the road and steering for what it saw.</summary>
    public float ReactionDelay = 0.2f;

    // Lanes chosen at recent looks, with the game-independent time they were seen at.
    private const int Decisions = 16;
    private readonly float[] _decisionX = new float[Decisions];
    private readonly float[] _decisionAt = new float[Decisions];
    private readonly float[] _decisionBeam = new float[Decisions];
    private int _decisionCount, _decisionHead;
    private float _clock;

    /// <summary>Turns this pilot into the balance pilot: no idle spells, no pauses, sight limited
    /// to the screen and a reaction delay.</summary>
    public void UseBalanceRules()
    {
        Balance = true;
        DozeEvery = 0;
        PauseEvery = float.PositiveInfinity;
    }

    /// <summary>Whether the pilot may know of something at <paramref name="p"/>: the soak pilot
    /// knows the whole road, the balance pilot only what the camera shows.</summary>
    private bool Sees(Vector3 p)
    {
        if (!Balance) return true;
        var cam = World.MainCamera;
        return cam is not null && InsideScreen(cam.GroundToScreen(p));
    }

    /// <summary>The row of the laser beam ahead the pilot hangs back from now (far away for none):
    /// seen at this look by the soak pilot, a reaction time ago by the balance pilot.</summary>
    public float BeamMinded => _beamMinded;

    private float _beamMinded = float.MaxValue;

    /// <summary>The lane to steer for now: at once for the soak pilot; for the balance pilot the
    /// choice made a reaction time ago (the current lane until the first one is that old). The beam
    /// to hang back from follows the same look.</summary>
    private float React(float chosen)
    {
        if (!Balance)
        {
            _beamMinded = _beamAhead;
            return chosen;
        }
        _decisionHead = (_decisionHead + 1) % Decisions;
        _decisionX[_decisionHead] = chosen;
        _decisionBeam[_decisionHead] = _beamAhead;
        _decisionAt[_decisionHead] = _clock;
        if (_decisionCount < Decisions) _decisionCount++;
        for (int k = 0; k < _decisionCount; k++)
        {
            int i = (_decisionHead - k + Decisions) % Decisions;
            if (_clock - _decisionAt[i] < ReactionDelay - 1e-4f) continue;
            _beamMinded = _decisionBeam[i];
            return _decisionX[i];
        }
        return _targetX;
    }

    /// <summary>Time that passes between two looks while the balance pilot drives.</summary>
    private void Tick(float dt)
    {
        if (Balance) _clock += dt;
    }

    /// <summary>A threat about to strike (a launcher about to fire at the tank): the soak pilot reads
    /// its timer, the balance pilot its warning on screen, which it sees where the threat shows.</summary>
    private bool Strikes(in RoadThreat threat) => Balance ? threat.WarningShown : threat.DueIn < 0.5f;
}
