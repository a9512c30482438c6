using System.Numerics;
using Engine;

namespace QuillmereZP;

/// <summary>
/// The steering target: an object kept ahead of the player's head in the held direction, 9 units ahead for
/// the direction pad (whose held directions apply in the order up, down, left, right, so the last wins) and
/// up to 3 units for the input axes. With nothing held it keeps the last direction, so the snake goes on.
/// </summary>
[ExecutionOrder(-10)]
public class JoystickPositionController : Component
{
    public float joystickDeadZone = 0.05f;
    public float offset = 3f;
    public Vector2 joystickHelperPosInScene;
    public IngameJoystick? ingameJoystick;
    public Vector3 lastJoystickPos;
    public float moveX;
    public float moveZ;

    protected override void OnLateFrame()
    {
        if (GameState.isPause || !GameController.isGameStarted || GameController.isGameFinished) return;
        var player = GameController.mainPlayerObject;
        if (!SceneObject.Alive(player)) return;
        if (NavigatorManager.HasPressedAnyDirButton())
        {
            if (NavigatorManager.HasPressedDirButton(InputDirection.Up)) { moveX = 0f; moveZ = 3f; }
            if (NavigatorManager.HasPressedDirButton(InputDirection.Down)) { moveX = 0f; moveZ = -3f; }
            if (NavigatorManager.HasPressedDirButton(InputDirection.Left)) { moveX = -3f; moveZ = 0f; }
            if (NavigatorManager.HasPressedDirButton(InputDirection.Right)) { moveX = 3f; moveZ = 0f; }
        }
        else
        {
            float h = Engine.Input.Input.GetAxis("Horizontal"), v = Engine.Input.Input.GetAxis("Vertical");
            if (h != 0f || v != 0f)
            {
                moveX = h;
                moveZ = v;
            }
        }
        var head = player!.Transform.Position;
        Transform.Position = new Vector3(head.X + offset * moveX, head.Y + offset * moveZ, head.Z);
    }
}
