using System.Numerics;

namespace Tempered.Engine;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

public enum ForceMode2D
{
    /// <summary>A force in newtons, applied over the next fixed step.</summary>
    Force,
    /// <summary>An instant change of momentum: velocity += f / mass.</summary>
    Impulse,
}

/// <summary>
/// Moves an object in the physics plane (world XY; the transform's Z is kept).
/// <list type="bullet">
/// <item>Dynamic: gravity × <see cref="gravityScale"/>, forces and drag move it each fixed step (semi-implicit Euler);
///   the step writes the transform's position and its rotation about Z.</item>
/// <item>Kinematic: moves only by its <see cref="velocity"/>, <see cref="MovePosition"/> or by code moving its
///   transform. A code move is spread over the fixed steps of the next frame and each step's move is swept, so a
///   blade dragged across a fruit in one frame still touches it.</item>
/// <item>Static: never moves by itself.</item>
/// </list>
/// Code that moves the transform of any body is followed: dynamic and static bodies take the new position at
/// once, velocity kept. <see cref="position"/> set is a teleport for every kind (no sweep).
/// </summary>
public sealed class Rigidbody2D : Component
{
    /// <summary>Bumped when a body is added or destroyed anywhere, so colliders re-find theirs.</summary>
    internal static int s_version;

    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private float _mass = 1f;

    public float gravityScale = 1f;
    /// <summary>World units per second.</summary>
    public Vector2 velocity;
    /// <summary>Degrees per second about world Z (counter-clockwise seen from the camera).</summary>
    public float angularVelocity;
    /// <summary>Linear drag: velocity shrinks by 1 / (1 + drag·dt) each step.</summary>
    public float drag;
    public float angularDrag;
    /// <summary>A body that is not simulated does not move and its colliders take part in no contact.</summary>
    public bool simulated = true;

    [NotCopied] internal Physics2DWorld _physics;
    [NotCopied] internal int _slot = -1;
    [NotCopied] internal int _id;
    [NotCopied] internal Vector2 _pos;          // where physics has the body
    [NotCopied] internal Vector2 _stepStart;    // where it was when the step began
    [NotCopied] internal Vector2 _tpos;         // the transform's XY at _seenStamp
    [NotCopied] internal float _z;
    [NotCopied] internal int _seenStamp = int.MinValue;
    [NotCopied] internal int _writeBefore = -2, _writeAfter = -1;
    [NotCopied] internal bool _writeTranslationOnly;
    [NotCopied] internal Vector2 _planTarget;
    [NotCopied] internal int _planSteps;
    [NotCopied] private Vector2 _force;
    [NotCopied] private bool _moveRequested;
    [NotCopied] private Vector2 _moveTarget;

    public RigidbodyType2D bodyType
    {
        get => _bodyType;
        set
        {
            // A code move still being spread over this frame's steps is finished at once.
            if (_planSteps > 0 && value != RigidbodyType2D.Kinematic) { _pos = _planTarget; _planSteps = 0; }
            _bodyType = value;
            if (value == RigidbodyType2D.Static) { velocity = Vector2.Zero; angularVelocity = 0f; }
            if (value != RigidbodyType2D.Dynamic) _force = Vector2.Zero;
        }
    }

    /// <summary>Mass in kilograms; must be positive (a non-positive value is raised to 0.0001 with a warning).</summary>
    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Log.Warn($"Rigidbody2D mass must be a positive number, not {value}; using 0.0001 on {name}");
                value = 1e-4f;
            }
            _mass = value;
        }
    }

    /// <summary>The body's position; setting it moves the transform there at once (a teleport, nothing swept).</summary>
    public Vector2 position
    {
        get
        {
            if (gameObject == null) return _pos;
            if (_slot < 0 || transform._moveStamp != _seenStamp)
            {
                var p = transform.position;
                return new Vector2(p.X, p.Y);
            }
            return _pos;
        }
        set
        {
            var t = transform;
            var z = t.position.Z;
            t.position = new Vector3(value, z);
            _pos = _stepStart = _tpos = value;
            _z = z;
            _planSteps = 0;
            _seenStamp = t._moveStamp;
        }
    }

    /// <summary>Rotation about world Z in degrees.</summary>
    public float rotation
    {
        get => transform.eulerAngles.Z;
        set
        {
            var e = transform.eulerAngles;
            e.Z = value;
            transform.eulerAngles = e;
        }
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) velocity += force / _mass;
        else _force += force;
    }

    /// <summary>Moves the body to <paramref name="target"/> during the next fixed step (swept when kinematic).</summary>
    public void MovePosition(Vector2 target)
    {
        _moveRequested = true;
        _moveTarget = target;
    }

    // ---------------------------------------------------------------- stepping (called by Physics2DWorld)

    /// <summary>Takes the transform as the truth: the body stands where the object is, nothing in flight.</summary>
    internal void SnapToTransform()
    {
        var p = transform.position;
        _pos = _stepStart = _tpos = new Vector2(p.X, p.Y);
        _z = p.Z;
        _seenStamp = transform._moveStamp;
        _planSteps = 0;
        _writeBefore = -2;
        _writeAfter = -1;
    }

    /// <summary>One fixed step. <paramref name="stepsLeft"/> counts this step and the ones after it in this frame.</summary>
    internal void Advance(float dt, int stepsLeft, Vector2 gravity)
    {
        var t = transform;
        if (t._moveStamp != _seenStamp)
        {
            // Code moved the object (or a parent): follow it.
            var p = t.position;
            _tpos = new Vector2(p.X, p.Y);
            _z = p.Z;
            _seenStamp = t._moveStamp;
            if (_bodyType == RigidbodyType2D.Kinematic && simulated && stepsLeft > 0)
            {
                _planTarget = _tpos;
                _planSteps = stepsLeft;
            }
            else
            {
                _pos = _tpos;
                _planSteps = 0;
            }
        }
        _stepStart = _pos;
        if (!simulated) { _moveRequested = false; _force = Vector2.Zero; return; }

        if (_moveRequested)
        {
            _moveRequested = false;
            _planSteps = 0;
            _pos = _moveTarget;
            if (_bodyType == RigidbodyType2D.Dynamic) ApplyGravityAndForces(dt, gravity);
            Write(0f);
            return;
        }

        switch (_bodyType)
        {
            case RigidbodyType2D.Static:
                return;
            case RigidbodyType2D.Kinematic:
                if (_planSteps > 0)
                {
                    // The transform is already at the target; the body catches up step by step.
                    _pos = _planSteps == 1 ? _planTarget : _pos + (_planTarget - _pos) / _planSteps;
                    _planSteps--;
                    return;
                }
                _pos += velocity * dt;
                Write(angularVelocity * dt);
                return;
            default:
                ApplyGravityAndForces(dt, gravity);
                _pos += velocity * dt;
                if (angularDrag > 0f) angularVelocity /= 1f + angularDrag * dt;
                Write(angularVelocity * dt);
                return;
        }
    }

    private void ApplyGravityAndForces(float dt, Vector2 gravity)
    {
        var a = gravity * gravityScale;
        if (_force != Vector2.Zero)
        {
            a += _force / _mass;
            _force = Vector2.Zero;
        }
        velocity += a * dt;
        if (drag > 0f) velocity /= 1f + drag * dt;
    }

    private void Write(float turnDegrees)
    {
        bool turn = turnDegrees != 0f;
        if (_pos == _tpos && !turn) return;
        var t = transform;
        int before = t._moveStamp;
        if (_pos != _tpos) t.position = new Vector3(_pos, _z);
        if (turn)
        {
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turnDegrees * MathX.Deg2Rad);
            if (t.parent == null) t.localRotation = spin * t.localRotation;
            else t.rotation = spin * t.rotation;
        }
        _tpos = _pos;
        _seenStamp = t._moveStamp;
        _writeBefore = before;
        _writeAfter = _seenStamp;
        _writeTranslationOnly = !turn;
    }

    /// <summary>How far a kinematic body moved this step (the part its colliders sweep).</summary>
    internal Vector2 StepSweep => _bodyType == RigidbodyType2D.Kinematic ? _pos - _stepStart : Vector2.Zero;

    internal override void EngineAttached() => s_version++;
    internal override void EngineDestroy() => s_version++;
    internal override void EngineEnable() => World.Current.physics.Register(this);
    internal override void EngineDisable() => _physics?.Unregister(this);
}
