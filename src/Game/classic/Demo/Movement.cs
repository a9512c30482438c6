using System.Numerics;
using Engine;

namespace Quillmere.Snake.Demo;

/// <summary>Something that takes one grid direction per frame.</summary>
public interface IMovable
{
    void Move(Vector2Int direction);
    Transform? GetTransform();
}

/// <summary>
/// The step timer: keeps the last direction given and moves the manager's snake once per step interval,
/// while the manager lets it move. The part of the interval above one step is dropped, so the pace is a whole
/// number of frames per step, at most one step per frame.
/// </summary>
public class SnakeMovement : Component, IMovable
{
    private SnakeManager _manager = null!;
    private float _moveIntervalTimer = 1f;
    private Vector2Int _direction;
    private bool _canMove;

    /// <summary>Steps per second, read when the component is enabled.</summary>
    public float Speed { get; set; }

    public Snake Snake => _manager.Snake;

    /// <summary>The step accumulator (1 at creation, so the first step comes on the first allowed frame).</summary>
    public float MoveIntervalTimer => _moveIntervalTimer;

    public bool CanMove => _canMove;

    protected override void OnCreated()
    {
        _manager = GetComponent<SnakeManager>()!;
        _manager.Started += InitializeDirection;
    }

    protected override void OnEnabled()
    {
        Speed = SnakeManager.GetSnakeSpeed();
        _manager.GameInitialized += InitializeDirection;
        _manager.Continued += StartMovement;
        _manager.Finished += StopMovement;
        _manager.Paused += StopMovement;
    }

    protected override void OnDisabled()
    {
        _manager.GameInitialized -= InitializeDirection;
        _manager.Continued -= StartMovement;
        _manager.Finished -= StopMovement;
        _manager.Paused -= StopMovement;
    }

    public void InitializeDirection()
    {
        _direction = Snake.Direction;
        _canMove = true;
    }

    public void StartMovement() => _canMove = true;

    public void StopMovement() => _canMove = false;

    /// <summary>One frame's direction; a zero direction (keys released) keeps the last one.</summary>
    public void Move(Vector2Int direction)
    {
        if (!_canMove || Snake.dead) return;
        if (direction.Magnitude != 0f) _direction = direction;
        _moveIntervalTimer += Speed * Time.DeltaTime;
        if (_moveIntervalTimer < 1f) return;
        _moveIntervalTimer = 0f;
        Snake.Move(_direction);
    }

    /// <summary>The placement of the object that draws the snake's head.</summary>
    public Transform? GetTransform()
    {
        var head = _manager.Snake.HeadNode;
        foreach (var segment in Engine.Hosting.EngineRuntime.Current.Live<SnakeController>())
        {
            if (segment.Node == head) return segment.Transform;
        }
        return null;
    }
}

/// <summary>Reduces the input reading to one of the grid directions and hands it to the movable on the same object.</summary>
public class MovementController : Component
{
    /// <summary>The scene's camera, handed to the input component.</summary>
    public Engine.Drawing.Camera? _camera;
    [NotCopied] private InputController? _inputController;

    public IMovable? Movable { get; private set; }

    public InputController? Input => _inputController;

    protected override void OnCreated()
    {
        Movable = GetComponent<IMovable>();
        AssignInputController<MobileInputController>();
    }

    public void AssignInputController<T>() where T : InputController, new()
    {
        _inputController = Object.AddComponent<T>();
        _inputController.Camera = _camera;
        _inputController.Movable = Movable;
    }

    protected override void OnFrame()
    {
        if (GameState.isPause || _inputController == null || Movable == null) return;
        Movable.Move(ToGridDirection(_inputController.Direction));
    }

    /// <summary>
    /// Normalised (a length up to 0.00001 reads as none), then each part rounded to the nearest whole number,
    /// halves to even: a key gives a unit step, a stick the nearest of eight directions or none.
    /// </summary>
    public static Vector2Int ToGridDirection(Vector2 v)
    {
        float length = v.Length();
        v = length > 0.00001f ? v / length : Vector2.Zero;
        return new Vector2Int((int)MathF.Round(v.X, MidpointRounding.ToEven), (int)MathF.Round(v.Y, MidpointRounding.ToEven));
    }
}

/// <summary>Reads a direction for the movement controller.</summary>
public abstract class InputController : Component
{
    public Engine.Drawing.Camera? Camera { get; set; }

    public IMovable? Movable { get; set; }

    /// <summary>The latest reading.</summary>
    public Vector2 Direction { get; protected set; }

    public abstract Vector2 ReadDirection();
}

/// <summary>
/// The held direction keys (up asked first, then down, left, right), else the input axes. It reads before the
/// movement controller in each frame, so the controller never works on last frame's reading.
/// </summary>
[ExecutionOrder(-100)]
public class MobileInputController : InputController
{
    protected override void OnFrame() => Direction = ReadDirection();

    public override Vector2 ReadDirection()
    {
        float h = Engine.Input.Input.GetAxis("Horizontal");
        float v = Engine.Input.Input.GetAxis("Vertical");
        if (NavigatorManager.HasPressedDirButton(InputDirection.Up)) return new Vector2(0, 1);
        if (NavigatorManager.HasPressedDirButton(InputDirection.Down)) return new Vector2(0, -1);
        if (NavigatorManager.HasPressedDirButton(InputDirection.Left)) return new Vector2(-1, 0);
        if (NavigatorManager.HasPressedDirButton(InputDirection.Right)) return new Vector2(1, 0);
        return new Vector2(h, v);
    }
}
