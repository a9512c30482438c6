using System.Numerics;
using Engine;

namespace QuillmereZP;

/// <summary>Places the arena's particle effects by id (the index into <see cref="availableParticles"/>).</summary>
public class ZRParticleManager : Component
{
    public static ZRParticleManager? instance;
    public ObjectTemplate[] availableParticles = Array.Empty<ObjectTemplate>();

    static ZRParticleManager() => EngineStatics.Register(() => instance = null);

    protected override void OnCreated() => instance = this;

    /// <summary>
    /// Places effect <paramref name="pID"/> (-1: any) at <paramref name="pos"/>, turned by the three angles and
    /// scaled by <paramref name="scale"/>; with <paramref name="makeParent"/> it is attached to
    /// <paramref name="parent"/> keeping its world position.
    /// </summary>
    public SceneObject? CreateParticle(int pID, Vector3 pos, bool makeParent, SceneObject? parent, float rotX, float rotY, float rotZ, float scale)
    {
        if (pID == -1) pID = GameRandom.Range(0, availableParticles.Length);
        if (pID < 0 || pID >= availableParticles.Length) return null;
        var effect = availableParticles[pID].Instantiate(pos, Rotations.FromEuler(new Vector3(rotX, rotY, rotZ)));
        effect.Name = "Particle";
        effect.Transform.LocalScale *= scale;
        if (makeParent && SceneObject.Alive(parent)) effect.SetParent(parent, true);
        return effect;
    }
}
