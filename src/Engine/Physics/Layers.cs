using Engine.Hosting;

namespace Engine;

/// <summary>
/// The 32 object layers of one engine run: each has an index 0-31 (its mask is 1 &lt;&lt; index) and a
/// name, and a symmetric contact matrix says which pairs of layers produce contacts. Layer 0 is named
/// "Default"; the others start unnamed. Every pair of layers produces contacts until the matrix says
/// otherwise. Queries are not filtered by the matrix: they take a layer mask of their own.
/// </summary>
public sealed class LayerTable
{
    public const int Count = 32;

    private readonly string[] names = new string[Count];
    // contactRows[a] has bit b set when layers a and b produce contacts; kept symmetric.
    private readonly uint[] contactRows = new uint[Count];

    public LayerTable()
    {
        for (int i = 0; i < Count; i++)
        {
            names[i] = string.Empty;
            contactRows[i] = uint.MaxValue;
        }
        names[0] = "Default";
    }

    /// <summary>Throws a clear error unless the index is a layer (0-31).</summary>
    public static void CheckIndex(int layer, string paramName = "layer")
    {
        if ((uint)layer >= Count)
            throw new ArgumentOutOfRangeException(paramName, layer, $"A layer index runs from 0 to 31; {layer} is not a layer.");
    }

    /// <summary>The layer's name (empty when it has none).</summary>
    public string NameOf(int layer)
    {
        CheckIndex(layer);
        return names[layer];
    }

    /// <summary>
    /// Names a layer. A name is unique: giving one layer's name to another throws; the empty name unnames
    /// the layer.
    /// </summary>
    public void SetName(int layer, string name)
    {
        CheckIndex(layer);
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length > 0)
        {
            int existing = IndexOf(name);
            if (existing >= 0 && existing != layer)
                throw new ArgumentException($"The layer name \"{name}\" already belongs to layer {existing}.", nameof(name));
        }
        names[layer] = name;
    }

    /// <summary>The index of the layer of that name, or -1 when no layer has it.</summary>
    public int IndexOf(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    /// <summary>The mask of the named layers; a name that no layer has throws.</summary>
    public int MaskOf(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int i = IndexOf(n);
            if (i < 0) throw new ArgumentException($"No layer is named \"{n}\".", nameof(layerNames));
            mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>Whether colliders on layers a and b produce contacts.</summary>
    public bool GetContact(int a, int b)
    {
        CheckIndex(a, nameof(a));
        CheckIndex(b, nameof(b));
        return (contactRows[a] & (1u << b)) != 0;
    }

    /// <summary>Lets colliders on layers a and b produce contacts, or not (both ways).</summary>
    public void SetContact(int a, int b, bool contacts)
    {
        CheckIndex(a, nameof(a));
        CheckIndex(b, nameof(b));
        if (contacts)
        {
            contactRows[a] |= 1u << b;
            contactRows[b] |= 1u << a;
        }
        else
        {
            contactRows[a] &= ~(1u << b);
            contactRows[b] &= ~(1u << a);
        }
    }

    /// <summary>The mask of the layers that produce contacts with layer a.</summary>
    internal uint ContactRow(int a) => contactRows[a];
}

/// <summary>The running engine's layer table (names and the contact matrix); see <see cref="LayerTable"/>.</summary>
public static class Layers
{
    private static LayerTable T => EngineRuntime.Current.Physics.Layers;

    /// <summary>The table of the running engine.</summary>
    public static LayerTable Table => T;

    public static string NameOf(int layer) => T.NameOf(layer);
    public static void SetName(int layer, string name) => T.SetName(layer, name);

    /// <summary>The index of the named layer, or -1.</summary>
    public static int IndexOf(string name) => T.IndexOf(name);

    /// <summary>The mask of the named layers (1 &lt;&lt; index for each); an unknown name throws.</summary>
    public static int MaskOf(params string[] names) => T.MaskOf(names);

    public static bool GetContact(int a, int b) => T.GetContact(a, b);
    public static void SetContact(int a, int b, bool contacts) => T.SetContact(a, b, contacts);
}
