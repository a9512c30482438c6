/*
 * Tests bindings that are written into object names, where key={expression} is evaluated and
 * key=word is taken as plain text. Attaching, by FindAndAttachViews or by adding a ViewModel above
 * the objects, reads the names and keeps the bindings in a View on the object. Value bindings run
 * in the next frame after a change, so those tests set, step and then read; click and change
 * bindings answer their event at once, without a frame. The last two classes deal with objects
 * that move to another parent.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Mvvm;

namespace Game.Tests.Binding;

public class NameBindingTests
{
    [Fact]
    public void Two_bindings_on_one_view_refresh_only_for_their_own_values()
    {
        using var rig = new BindRig();
        var obj = new SceneObject("Label probe={a} probe2={b} plain text");
        rig.Global.FindAndAttachViews(obj);
        Assert.Equal(2, obj.GetComponent<View>()!.assignments.Count);
        rig.Global.Set("a", "1");
        rig.Global.Set("b", "2");
        rig.Frame();
        // The first frame has run both bindings; clearing leaves only what the next change causes.
        TestFunctions.Calls.Clear();
        rig.Global.Set("a", "3");
        rig.Frame();
        Assert.Equal(new[] { "probe Label probe={a} probe2={b} plain text=3" }, TestFunctions.Calls);
    }

    /// <summary>
    /// Each row gives a name, the one error expected (empty for none) and the final font size,
    /// where 30 means that the setter ran. The part before the dot picks a component on the same
    /// object, the part after it a member, with case respected: FontSize works and fontSize does
    /// not. Image.Color fails earlier, at the component, as the object has a Text but no Image. A
    /// brace that is never closed gives neither a binding nor an error.
    /// </summary>
    [Theory]
    [InlineData("L Text.FontSize={size}", "", 30)]
    [InlineData("L SceneObject.Name={title}", "", 14)]
    [InlineData("L Text.fontSize={size}", "Method(fontSize) is invalid: @Text.fontSize=(size)", 14)]
    [InlineData("L SetAlpha={size}", "Method(SetAlpha) is invalid: @SetAlpha=(size)", 14)]
    [InlineData("L Image.Color={size}", "cmd parser component error: 'Image.Color' at 'L Image.Color={size}'", 14)]
    [InlineData("L Missing=thing", "cmd parser component error: 'Missing' at 'L Missing=thing'", 14)]
    [InlineData("L Text={size", "", 14)]
    public void Setter_keys_find_the_component_and_its_setter_or_say_why_not(string name, string error, int fontSize)
    {
        using var rig = new BindRig();
        var label = UIObject.Create<Text>(name);
        // A known start value, so that a row whose setter must not run can be told from one that
        // sets 30.
        label.FontSize = 14;
        rig.Global.Set("size", 30);
        rig.Global.Set("title", "Renamed");
        // The values are set before attaching, so a new binding must also pick up what is already
        // there.
        rig.Global.FindAndAttachViews(label.Object);
        rig.Frame();
        Assert.Equal(fontSize, label.FontSize);
        if (error.Length > 0)
        {
            var e = Assert.Single(rig.Errors);
            Assert.Equal(error, e.Message);
            Assert.Same(label.Object, e.Context);
        }
        else Assert.Empty(rig.Errors);
        // The binding renames the very object whose name declared it; the parameter still holds
        // the old text.
        if (name.Contains("SceneObject.Name")) Assert.Equal("Renamed", label.Object.Name);
    }

    [Fact]
    public void A_plain_value_publishes_a_component_or_the_object_itself()
    {
        using var rig = new BindRig();
        var vm = new SceneObject("Panel").AddComponent<ViewModel>();
        // With a plain value the direction turns round: the component is stored in the view model
        // under that word. ChildObject stores the object itself, quotes allow a space in the word,
        // and a leading @ on the key is accepted.
        var label = UIObject.Create<Text>("Title Text=titleLabel ChildObject=\"title object\" @Text=atLabel");
        label.Object.SetParent(vm.Object);
        vm.FindAndAttachViews(vm.Object);
        Assert.Same(label, vm.Get<Text>("titleLabel"));
        Assert.Same(label, vm.Get<Text>("atLabel"));
        Assert.Same(label.Object, vm.Get<SceneObject>("title object"));
    }

    [Fact]
    public void Text_active_and_gray_follow_their_values_and_none_changes_nothing()
    {
        using var rig = new BindRig();
        // One value drives three bindings: 0 gives "Score 0" and hides the object, as 0 > 0 is
        // false; 7 passes both limits, so the object is shown and grey.
        var label = UIObject.Create<Text>("Score text={\"Score \" + score} active={score > 0} gray={score > 5}");
        label.Value = "before";
        rig.Global.FindAndAttachViews(label.Object);
        rig.Frame();
        // Nothing runs until a value it reads is set.
        Assert.Equal("before", label.Value);
        rig.Global.Set("score", 0);
        rig.Frame();
        Assert.Equal("Score 0", label.Value);
        Assert.False(label.Object.ActiveSelf);
        // The label is inactive at this point. Its bindings must run all the same, or active={...}
        // could never show it again.
        rig.Global.Set("score", 7);
        rig.Frame();
        Assert.Equal("Score 7", label.Value);
        Assert.True(label.Object.ActiveSelf);
        Assert.True(label.Material.IsGreyscale);
        var plain = UIObject.Create<Text>("Plain text={missing}");
        plain.Value = "kept";
        rig.Global.FindAndAttachViews(plain.Object);
        rig.Frame();
        Assert.Equal("kept", plain.Value);
    }

    [Fact]
    public void A_conversion_failure_is_logged_with_its_message_and_the_value_and_other_bindings_go_on()
    {
        using var rig = new BindRig();
        var obj = new SceneObject("N number={v}");
        var other = new SceneObject("P probe={v}");
        rig.Global.FindAndAttachViews(obj);
        rig.Global.FindAndAttachViews(other);
        rig.Global.Set("v", "many");
        rig.Frame();
        // number fails on the same value in the same frame, and probe still receives it.
        Assert.Equal(new[] { "probe P probe={v}=many" }, TestFunctions.Calls);
        Assert.Equal("Error Convert many:System.String to System.Int32 @v", Assert.Single(rig.Errors).Message);
        // The failure has not removed the binding: a value that converts is delivered as usual.
        rig.Global.Set("v", "12");
        rig.Frame();
        Assert.Contains("number 12", TestFunctions.Calls);
    }

    /// <summary>
    /// The expression ends at the first closing brace, so "{{a}" hands "{a" to the parser. Two
    /// errors are expected in a fixed order, first the text as written and then the parser's
    /// message.
    /// </summary>
    [Theory]
    [InlineData("Bad probe={{a}", "{a", "Invalid symbol '{' found [2]@'{a'")]
    [InlineData("Bad probe={a +}", "a +", "No token found [3]@'a +'")]
    public void An_unreadable_expression_logs_the_text_as_written_then_the_parser_message(string name, string text, string message)
    {
        using var rig = new BindRig();
        var obj = new SceneObject(name);
        rig.Global.FindAndAttachViews(obj);
        Assert.Equal(new[] { "Parser Expression error \"" + text + "\"", message }, rig.Errors.Select(e => e.Message));
        // The second text does contain the name a, yet an expression that fails to parse must
        // leave no binding on its data.
        Assert.Empty(rig.Global.GetViewData("a").Calls);
    }

    /// <summary>
    /// The button is added to an object that already carries its binding text. The tests call this
    /// before they add the view model, whose arrival reads the names.
    /// </summary>
    private static Button ButtonAt(BindRig rig, string name, SceneObject? parent = null)
    {
        var img = UIObject.Create<Image>(name, parent);
        return img.Object.AddComponent<Button>();
    }

    [Fact]
    public void A_marked_child_makes_its_parents_button_send_the_message_to_the_view_models_object()
    {
        using var rig = new BindRig();
        var panel = new SceneObject("Panel");
        var receiver = panel.AddComponent<Receiver>();
        var button = ButtonAt(rig, "Ok", panel);
        // This child has no button of its own; the handler lands on the button of its parent.
        UIObject.Create("<click=OnOk>", button.Object);
        // Added last, when receiver, button and marked child are in place, because adding it reads
        // the names below. The message goes to this object, where the Receiver sits.
        var vm = panel.AddComponent<ViewModel>();
        button.Click();
        Assert.Equal(new[] { "OnOk" }, receiver.Got);
        // A move re-reads the names but adds no second handler.
        panel.SetParent(new SceneObject("Elsewhere"));
        button.Click();
        Assert.Equal(new[] { "OnOk", "OnOk" }, receiver.Got);
        Assert.NotNull(vm);
    }

    [Fact]
    public void A_click_without_a_button_goes_through_an_event_trigger_and_an_unknown_message_warns()
    {
        using var rig = new BindRig();
        var panel = new SceneObject("Panel");
        var receiver = panel.AddComponent<Receiver>();
        var tile = UIObject.Create<Image>("Tile click=OnPlay", panel);
        var lost = UIObject.Create<Image>("Lost click=Nobody", panel);
        panel.AddComponent<ViewModel>();
        // The test adds no trigger itself; attaching the click binding put it on the tile, since
        // there is no button to use.
        tile.Object.GetComponent<EventTrigger>()!.OnPointerClick(new PointerEventData());
        Assert.Equal(new[] { "OnPlay" }, receiver.Got);
        lost.Object.GetComponent<EventTrigger>()!.OnPointerClick(new PointerEventData());
        // A message that nobody takes ends in a warning, not an exception, with the clicked object
        // as its context.
        Assert.Contains(rig.Warnings, w => w.Message.Contains("Nobody") && w.Context == lost.Object);
    }

    [Fact]
    public void A_change_attribute_listens_to_integer_change_events_only()
    {
        using var rig = new BindRig();
        var panel = new SceneObject("Panel");
        var receiver = panel.AddComponent<Receiver>();
        var picker = new SceneObject("Picker change=OnOk");
        var ev = picker.AddComponent<IntPicker>();
        // The toggle carries the same attribute as the picker but offers no integer change event,
        // so it gets a warning in place of a handler.
        var toggle = UIObject.Create<Image>("Switch change=OnOk", panel);
        toggle.Object.AddComponent<Toggle>();
        picker.SetParent(panel);
        panel.AddComponent<ViewModel>();
        ev.onValueChanged.Invoke(3);
        Assert.Equal(new[] { "OnOk" }, receiver.Got);
        Assert.Contains(rig.Warnings, w => w.Context == toggle.Object);
    }

    /// <summary>
    /// Private to these tests, so the binding code cannot name this type and has to find
    /// onValueChanged at run time.
    /// </summary>
    private sealed class IntPicker : Component
    {
        public readonly UIEvent<int> onValueChanged = new();
    }

    [Fact]
    public void A_click_binding_evaluates_once_per_click_also_after_being_attached_again()
    {
        using var rig = new BindRig();
        var panel = new SceneObject("Panel");
        panel.SetParent(new SceneObject("Top"));
        var receiver = panel.AddComponent<Receiver>();
        // An expression under click is evaluated per click and not when a value changes. Count is
        // found because the panel's view model publishes the Receiver's marked methods.
        var button = ButtonAt(rig, "Count click={Count()}", panel);
        var vm = panel.AddComponent<ViewModel>();
        button.Click();
        // Exactly 1 also shows that attaching did not evaluate the expression.
        Assert.Equal(1, receiver.called);
        button.Object.SetParent(new SceneObject("Other"));
        // Leaving the panel and coming back attaches the view again; a handler left over from the
        // first time would bring the count to 3.
        button.Object.SetParent(panel);
        button.Click();
        Assert.Equal(2, receiver.called);
        Assert.Same(vm, button.Object.GetComponent<View>()!.ViewModel);
    }

    /// <summary>
    /// Name is what item.Name reads in the row template below.
    /// </summary>
    public sealed class Row(string name)
    {
        public string Name { get; } = name;
    }

    [Fact]
    public void A_list_makes_visible_copies_after_its_hidden_template_and_shrinks_from_the_end()
    {
        using var rig = new BindRig();
        var list = new SceneObject("List");
        var before = new SceneObject("Before");
        before.SetParent(list);
        // The for key makes this object a template over rows; in each copy, index counts from 0
        // and item is the element.
        var template = UIObject.Create<Text>("Row for=rows text={index + \": \" + item.Name}", list);
        var after = new SceneObject("After");
        after.SetParent(list);
        rig.Global.FindAndAttachViews(list);
        // Hidden as soon as it is attached, before rows has any value.
        Assert.False(template.Object.ActiveSelf);
        rig.Global.Set("rows", new List<Row> { new("a"), new("b"), new("c") });
        rig.Frame(2);
        var names = list.Children.Select(c => c.ActiveSelf ? c.GetComponent<Text>()?.Value ?? c.Name : "(hidden)").ToArray();
        Assert.Equal(new[] { "Before", "(hidden)", "0: a", "1: b", "2: c", "After" }, names);
        // Copies must not carry the for binding, or each copy would expand the list again.
        Assert.All(list.Children.Skip(2).Take(3), c => Assert.Null(c.GetComponent<View>()?.assignments.GetValueOrDefault("for")));
        rig.Global.Set("rows", new List<Row> { new("z") });
        rig.Frame(2);
        // Two copies are gone and the first stays in its place. A copy bears the template's full
        // name, so that name appears twice.
        Assert.Equal(new[] { "Before", "Row for=rows text={index + \": \" + item.Name}", "Row for=rows text={index + \": \" + item.Name}", "After" }, list.Children.Select(c => c.Name));
        Assert.Equal("0: z", list.Children[2].GetComponent<Text>()!.Value);
        rig.Global.Set("rows", new List<int> { 1, 2, 3 });
        rig.Frame(2);
        // Three children are Before, the template and After: a list of int makes no copies, and
        // the earlier copy is removed.
        Assert.Equal(3, list.Children.Count);
    }

    [Fact]
    public void The_global_view_model_reads_each_loaded_scene_and_skips_a_root_with_its_own_view_model()
    {
        using var rig = new BindRig(scenes: r => r.RegisterScene("Bound", _ =>
        {
            UIObject.Create<Text>("Title text={headline}");
            // This root brings its own view model, which sends the click to the Receiver beside
            // it.
            var own = new SceneObject("Own click=OnOk");
            own.AddComponent<Receiver>();
            UIObject.Create<Image>("Face", own);
            own.AddComponent<Button>();
            own.AddComponent<ViewModel>();
        }));
        rig.Global.Set("headline", "Hello");
        SceneManager.LoadScene("Bound");
        rig.Frame(2);
        var title = SceneManager.ActiveScene.RootObjects[0].GetComponent<Text>()!;
        Assert.Equal("Hello", title.Value);
        var own = SceneManager.ActiveScene.RootObjects[1];
        own.GetComponent<Button>()!.Click();
        // A single entry is the point: had the global view model read this root as well, one click
        // would arrive twice.
        Assert.Equal(new[] { "OnOk" }, own.GetComponent<Receiver>()!.Got);
    }

    [Fact]
    public void A_text_template_becomes_a_text_expression()
    {
        // Literal parts become quoted strings and each {{...}} a group in parentheses, joined with
        // +; an empty literal part is left out.
        Assert.Equal("\"Score: \"+(score)", View.TextTemplate("Score: {{score}}"));
        Assert.Equal("(score)", View.TextTemplate("{{score}}"));
        using var rig = new BindRig();
        var label = UIObject.Create<Text>("Label");
        var view = label.Object.AddComponent<View>();
        // Binds the text without any binding in the object's name, so FindAndAttachViews is not
        // needed.
        view.SetTextDataBinding("Lv {{level}}!");
        rig.Global.Set("level", 4);
        rig.Frame();
        Assert.Equal("Lv 4!", label.Value);
    }
}

public class MovedBindingTests
{
    [Fact]
    public void A_bound_label_inside_a_moved_panel_follows_the_view_model_it_now_lies_under()
    {
        using var rig = new BindRig();
        var a = new SceneObject("A");
        a.SetParent(new SceneObject("TopA"));
        var vmA = a.AddComponent<ViewModel>();
        var b = new SceneObject("B");
        b.SetParent(new SceneObject("TopB"));
        var vmB = b.AddComponent<ViewModel>();
        var panel = new SceneObject("Panel");
        panel.SetParent(a);
        var label = UIObject.Create<Text>("Label text={caption}", panel);
        vmA.FindAndAttachViews(panel);
        vmA.Set("caption", "from A");
        vmB.Set("caption", "from B");
        rig.Frame();
        Assert.Equal("from A", label.Value);
        // Only the panel is moved and nothing is attached by hand; the label deeper down must
        // still change its view model.
        panel.SetParent(b);
        rig.Frame();
        Assert.Same(vmB, label.Object.GetComponent<View>()!.ViewModel);
        // B's value was set before the move, so rebinding itself has to cause the refresh.
        Assert.Equal("from B", label.Value);
    }
}

public class CachedScopeTests
{
    [Fact]
    public void A_view_models_enclosing_scope_is_found_once_and_kept_after_a_move()
    {
        using var rig = new BindRig();
        var outer = new SceneObject("Outer");
        outer.SetParent(new SceneObject("Top"));
        var outerVm = outer.AddComponent<ViewModel>();
        var inner = new SceneObject("Inner");
        inner.SetParent(outer);
        var innerVm = inner.AddComponent<ViewModel>();
        // This first read looks up the enclosing view model and fixes the answer.
        Assert.Same(outerVm, innerVm.parent);
        inner.SetParent(new SceneObject("Elsewhere"));
        // Unlike a View, which follows a move, a view model keeps the parent it found first, so
        // code that moves one cannot expect its outer scope to change.
        Assert.Same(outerVm, innerVm.parent);
    }
}
