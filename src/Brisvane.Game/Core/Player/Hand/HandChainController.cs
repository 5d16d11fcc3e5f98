namespace Brisvane.Player.Hands;

/// <summary>
/// Fades the arm chain's weight in (<see cref="AimOnTarget"/>) and out (<see cref="Cancel"/>) at
/// <c>_handSpeed</c> weight units per second: fully raised after 0.2 s. Each call gives a routine the hand runs
/// one step per frame; finished routines are reused, so aiming allocates nothing once warm.
/// </summary>
public sealed class HandChainController
{
    private readonly ArmChain? _chainIK;
    private readonly float _handSpeed = 5f;
    private readonly Stack<RaiseRoutine> _freeRaise = new();
    private readonly Stack<LowerRoutine> _freeLower = new();
    private bool _isAimed;

    public HandChainController(ArmChain? chain)
    {
        _chainIK = chain;
    }

    public bool IsAimed => _isAimed;

    public float Weight => _chainIK?.Weight ?? 0f;

    public HandRoutine AimOnTarget()
    {
        RaiseRoutine r = _freeRaise.Count > 0 ? _freeRaise.Pop() : new RaiseRoutine(this);
        r.Reset();
        return r;
    }

    public HandRoutine Cancel()
    {
        LowerRoutine r = _freeLower.Count > 0 ? _freeLower.Pop() : new LowerRoutine(this);
        r.Reset();
        return r;
    }

    private void SetWeight(float t)
    {
        if (_chainIK is not null)
        {
            _chainIK.Weight = t;
        }
    }

    /// <summary>If already aimed, ends at once; else t rises from 0 by frame time × speed each frame until 1.</summary>
    private sealed class RaiseRoutine(HandChainController owner) : HandRoutine
    {
        private float _t;
        private bool _begun;

        public void Reset()
        {
            _t = 0f;
            _begun = false;
        }

        public override bool Step(float deltaTime)
        {
            if (!_begun)
            {
                _begun = true;
                if (owner._isAimed)
                {
                    return false;
                }
            }
            else if (_t >= 1f)
            {
                owner._isAimed = true;
                return false;
            }

            _t += deltaTime * owner._handSpeed;
            owner.SetWeight(Math.Clamp(_t, 0f, 1f));
            return true;
        }

        internal override void Recycle() => owner._freeRaise.Push(this);
    }

    /// <summary>Waits a frame first when not aimed; then t falls from 1 by frame time × speed each frame until 0.</summary>
    private sealed class LowerRoutine(HandChainController owner) : HandRoutine
    {
        private float _t;
        private int _phase;

        public void Reset()
        {
            _t = 1f;
            _phase = 0;
        }

        public override bool Step(float deltaTime)
        {
            if (_phase == 0)
            {
                _phase = 1;
                if (!owner._isAimed)
                {
                    // Wait one frame before lowering.
                    return true;
                }
            }
            else if (_phase == 2 && _t <= 0f)
            {
                owner._isAimed = false;
                return false;
            }

            _phase = 2;
            _t -= deltaTime * owner._handSpeed;
            owner.SetWeight(Math.Clamp(_t, 0f, 1f));
            return true;
        }

        internal override void Recycle() => owner._freeLower.Push(this);
    }
}
