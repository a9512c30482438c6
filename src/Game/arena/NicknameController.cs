using System.Numerics;
using Engine;
using Engine.Drawing;

namespace QuillmereZP;

/// <summary>
/// The floating name over one snake. It follows the snake's head 2 units above it, after the heads have moved,
/// and removes itself in the frame in which it finds the snake gone, so a death needs no notice.
/// </summary>
[ExecutionOrder(400)]
public class NicknameController : Component
{
    public static readonly Vector3 Offset = new(0f, 2f, 0f);

    public SceneObject? targetToFollow;
    public string nameToDisplay = "";
    public WorldText? nameUI;

    public void UpdateNicknameData(SceneObject? _actor, string? _name)
    {
        targetToFollow = _actor;
        nameToDisplay = _name ?? "";
        if (SceneObject.Alive(_actor) && nameUI != null) nameUI.Text = nameToDisplay;
    }

    protected override void OnLateFrame()
    {
        if (!SceneObject.Alive(targetToFollow))
        {
            SceneObject.Destroy(Object);
            return;
        }
        Transform.Position = targetToFollow!.Transform.Position + Offset;
    }
}
