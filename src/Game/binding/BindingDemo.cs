using System.Numerics;
using Engine;
using Engine.UI;
using static UiBuild;

namespace Mvvm;

/// <summary>
/// The demo scene of the data binding, built the way scene data would bind: every binding is written in an
/// object's name. A counter with text, visibility and grey bindings, a button sending a message, a button
/// calling a published method, a list made from a template and a label showing a float.
/// </summary>
public static class BindingDemo
{
    public const string SceneName = "BindingDemo";

    public static void Build(Scene scene)
    {
        var root = UIObject.Create("BindingDemo");
        root.AddComponent<Canvas>();
        root.Rect()!.Stretch();
        var back = UIObject.Create<Image>("Backdrop", root);
        back.Sprite = SpriteGenerator.Gradient(4, 64, new Color(0.10f, 0.16f, 0.24f), new Color(0.05f, 0.07f, 0.11f));
        back.Object.Rect()!.Stretch();

        var card = UIObject.Create<Image>("Card", root);
        card.Sprite = SpriteGenerator.RoundedRect(64, 64, 18f, new Color(0.07f, 0.1f, 0.16f, 0.92f), new Color(0.4f, 0.6f, 0.8f, 0.6f), 2f);
        card.Type = ImageType.Sliced;
        card.Sprite.Border = new Vector4(20, 20, 20, 20);
        Place(card.Object, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 520));

        Label(card.Object, "Title", "Data binding", 40, new Vector2(0, 220), new Vector2(680, 56));
        Label(card.Object, "Counter text={\"Clicks: \" + count}", "", 28, new Vector2(-120, 150), new Vector2(360, 40));
        Label(card.Object, "Ratio text={\"A third of it: \" + count / 3}", "", 20, new Vector2(-120, 108), new Vector2(360, 32));
        var badge = Label(card.Object, "Badge active={count >= 3}", "Three or more!", 20, new Vector2(-120, 70), new Vector2(360, 32));
        badge.Color = new Color(0.98f, 0.8f, 0.3f);

        var icon = UIObject.Create<Image>("Icon gray={count % 2 == 1}", card.Object);
        icon.Sprite = SpriteGenerator.Circle(96, Color.White);
        icon.Color = new Color(0.35f, 0.85f, 0.45f);
        Place(icon.Object, new Vector2(0.5f, 0.5f), new Vector2(220, 110), new Vector2(110, 110));

        MakeButton(card.Object, "AddOne click=OnAdd", "Add one", new Vector2(-170, 10));
        MakeButton(card.Object, "AddTwo click={Add(2)}", "Add two", new Vector2(90, 10));

        Label(card.Object, "ListTitle", "Rows, one per click:", 20, new Vector2(0, -46), new Vector2(640, 30));
        var list = UIObject.Create("List", card.Object);
        Place(list, new Vector2(0.5f, 0.5f), new Vector2(0, -150), new Vector2(640, 180));
        var layout = list.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 4f;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        var row = Label(list, "Row for=rows text={index + 1 + \". \" + item.Label}", "", 18, Vector2.Zero, new Vector2(640, 26));
        row.Color = new Color(0.8f, 0.9f, 1f);

        // The model first: the view model created after it publishes its marked members.
        root.AddComponent<BindingDemoModel>();
        root.AddComponent<ViewModel>();
    }

    private static void MakeButton(SceneObject parent, string name, string caption, Vector2 position)
    {
        var face = UIObject.Create<Image>(name, parent);
        face.Sprite = SpriteGenerator.RoundedRect(48, 48, 12f, new Color(0.22f, 0.45f, 0.75f), new Color(0.6f, 0.8f, 1f), 2f);
        face.Type = ImageType.Sliced;
        face.Sprite.Border = new Vector4(14, 14, 14, 14);
        Place(face.Object, new Vector2(0.5f, 0.5f), position, new Vector2(200, 56));
        face.Object.AddComponent<Button>();
        var text = Label(face.Object, "Caption", caption, 22, Vector2.Zero, new Vector2(200, 56));
        text.Object.Rect()!.Stretch();
        text.RaycastTarget = false;
    }

    private static Text Label(SceneObject parent, string name, string value, int size, Vector2 position, Vector2 box)
    {
        var t = UIObject.Create<Text>(name, parent);
        t.Value = value;
        t.FontSize = size;
        t.Color = new Color(0.92f, 0.94f, 0.98f);
        t.Alignment = TextAnchor.MiddleCenter;
        Place(t.Object, new Vector2(0.5f, 0.5f), position, box);
        return t;
    }
}

/// <summary>The demo's model: the counter and the rows, set into its view model.</summary>
public sealed class BindingDemoModel : Component
{
    private int count;
    private ViewModel? model;

    /// <summary>One row of the demo's list.</summary>
    public sealed record Row(string Label);

    public int Count => count;

    protected override void OnCreated()
    {
        model = GetComponent<ViewModel>();
        Publish();
    }

    /// <summary>The message of the "click=OnAdd" button.</summary>
    public void OnAdd() => Add(1);

    /// <summary>Published for the "click={Add(2)}" button.</summary>
    [Mvvm]
    public void Add(int by)
    {
        count += by;
        Publish();
    }

    private void Publish()
    {
        if (model == null) return;
        model.Set("count", count);
        var rows = new List<Row>(count);
        for (int i = 0; i < count; i++) rows.Add(new Row(i % 2 == 0 ? "An even row" : "An odd row"));
        model.Set("rows", rows);
    }
}
