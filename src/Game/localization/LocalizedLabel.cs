using Engine;
using Engine.UI;

/// <summary>A label built in code whose text is a key of the localisation table: it shows the key until the
/// table is read, then the text in the current language, and follows every change of it.</summary>
public static class LocalizedLabel
{
    public static Text Create(SceneObject parent, string name, string key, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = UiBuild.Label(parent, name, key, size, color, alignment);
        t.Object.AddComponent<LocalizitionText>().textKey = key;
        return t;
    }
}
