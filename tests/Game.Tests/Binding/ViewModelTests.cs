/*
 * Tests the values behind the bindings: when a Set counts as a change, which scope owns a name,
 * how calls are attached and fail, and how marked component members are published, written back
 * and stored. Set stores the value at once, while attached bindings run in the next frame; many
 * tests therefore clear TestFunctions.Calls, set, step and count the calls. The view model tables
 * are static, so each run of the engine gets its own BindRig, and the storage test shares only the
 * preference store between runs.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Mvvm;

namespace Game.Tests.Binding;

public class ViewModelTests
{
    /// <summary>
    /// Each row holds a first value, a second value and whether the second counts as a change.
    /// Values of different kinds can be equal: 3 and 3.0f, 1 and true, or 3 and "3". Going to or
    /// from null is a change. The second "a" is built at run time as a separate instance, so that
    /// equal content and not a shared reference is tested.
    /// </summary>
    public static TheoryData<object?, object?, bool> Changes => new()
    {
        { true, true, false },
        { 3, 3.0f, false },
        { 3.0f, 3, false },
        { "a", new string('a', 1), false },
        { true, 1, false },
        { 1, true, false },
        { "a", "b", true },
        { 3, 4, true },
        { null, 5, true },
        { 5, null, true },
        { "x", 3, true },
        { 3, "3", false },
        { new object(), true, true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Setting_an_equal_value_by_the_new_kind_refreshes_nothing(object? first, object? second, bool refreshes)
    {
        using var rig = new BindRig();
        var label = UIObject.Create<Text>("L probe={v}");
        rig.Global.Set("v", first);
        rig.Global.FindAndAttachViews(label.Object);
        // Lets the first value reach the binding, so that calls counted after the clearing belong
        // to the second Set.
        rig.Frame();
        TestFunctions.Calls.Clear();
        rig.Global.Set("v", second);
        rig.Frame();
        // A binding is not called for none, but the value still changed.
        Assert.Equal(refreshes && second != null, TestFunctions.Calls.Count == 1);
        // Compares references: after an equal Set the scope still holds the first object, after a
        // change exactly the second one.
        Assert.Equal(refreshes, ReferenceEquals(second, rig.Global.TryGet("v").value));
    }

    [Fact]
    public void A_value_set_in_a_nearer_scope_takes_over_the_bindings_below_it()
    {
        using var rig = new BindRig();
        var root = new SceneObject("Root");
        var panel = new SceneObject("Panel");
        panel.SetParent(root);
        var vm = panel.AddComponent<ViewModel>();
        var row = new SceneObject("Row probe={title}");
        row.SetParent(panel);
        vm.FindAndAttachViews(row);
        // Nobody has set title yet. Attaching the row found no owner on the way up and left an
        // entry in the outermost scope, the global one.
        var above = rig.Global.TryGet("title");
        Assert.True(above.found);
        rig.Global.Set("title", "global");
        rig.Frame();
        Assert.Equal(new[] { "probe Row probe={title}=global" }, TestFunctions.Calls);
        TestFunctions.Calls.Clear();
        // Creates title in the nearer scope, which must pull the row's binding away from the
        // global entry.
        vm.Set("title", "local");
        rig.Frame();
        Assert.Equal(new[] { "probe Row probe={title}=local" }, TestFunctions.Calls);
        // The binding has moved, not been doubled; hence the later global Set causes no further
        // call.
        Assert.Empty(rig.Global.GetViewData("title").Calls);
        rig.Global.Set("title", "ignored");
        rig.Frame();
        Assert.Single(TestFunctions.Calls);
    }

    [Fact]
    public void A_view_model_on_an_object_without_a_parent_does_not_see_the_global_values()
    {
        using var rig = new BindRig();
        rig.Global.Set("shared", 1);
        // A root object: its view model has no enclosing scope, so a name it does not know gets an
        // entry of its own instead of the global value.
        var vm = new SceneObject("Alone").AddComponent<ViewModel>();
        Assert.Null(vm.parent);
        var data = vm.GetViewDataInParent("shared");
        Assert.Same(vm, data.Owner);
        var child = new SceneObject("Child");
        // The parent needs no view model itself; having one at all is enough for the search to end
        // at the global view model.
        child.SetParent(new SceneObject("Top"));
        var nested = child.AddComponent<ViewModel>();
        Assert.Same(rig.Global, nested.parent);
        Assert.Equal(1, nested.GetViewDataInParent("shared").value);
    }

    [Fact]
    public void Attaching_twice_or_detaching_a_stranger_is_logged_and_changes_nothing()
    {
        using var rig = new BindRig();
        var obj = new SceneObject("O probe={x}");
        rig.Global.FindAndAttachViews(obj);
        var data = rig.Global.GetViewData("x");
        var binding = obj.GetComponent<View>()!.assignments["probe"];
        // The binding was attached when the name was read, so this is the second time; it is
        // logged and the list of calls stays at one.
        data.AttachCall(binding);
        Assert.True(rig.Logged("ViewData try to attach the same call!"));
        Assert.Single(data.Calls);
        // y has never had this binding, so there is nothing to remove and only the log line
        // results.
        rig.Global.GetViewData("y").DetachCall(binding);
        Assert.True(rig.Logged("ViewData try to detach call that don't exist!"));
    }

    [Fact]
    public void A_failing_binding_is_logged_once_per_run_of_failures_and_the_others_still_update()
    {
        using var rig = new BindRig();
        var a = new SceneObject("A boom={v}");
        var b = new SceneObject("B probe={v}");
        rig.Global.FindAndAttachViews(a);
        rig.Global.FindAndAttachViews(b);
        // Both values make boom throw, in two successive frames, but one error is expected:
        // repeated failures are not logged again. probe sees both values.
        foreach (var value in new[] { "1", "2" })
        {
            rig.Global.Set("v", value);
            rig.Frame();
        }
        Assert.Equal(new[] { "probe B probe={v}=1", "probe B probe={v}=2" }, TestFunctions.Calls);
        var failure = Assert.Single(rig.Errors);
        Assert.Equal("A boom={v}", failure.ContextPath);
        Assert.Contains("boom={v}", failure.Message);
    }

    [Fact]
    public void A_stored_value_is_written_on_change_and_restored_on_the_next_run()
    {
        // Outlives the rigs and so stands for the saved preferences; each using block below is one
        // run of the engine.
        var store = new MemoryPreferenceStore();
        using (var rig = new BindRig(store))
        {
            var vm = new SceneObject("Shop").AddComponent<ViewModel>();
            var stored = vm.Object.AddComponent<Stored>();
            // Registered by hand, because the component joins the object after its view model.
            vm.RegisterMvvm(typeof(Stored), stored);
            vm.Set("coins", 5);
            // Set writes through to the store and the component at once, with no frame in between.
            Assert.Equal("5", store.GetString("coins"));
            Assert.Equal(5, stored.coins);
        }
        using (var rig = new BindRig(store))
        {
            var vm = new SceneObject("Shop").AddComponent<ViewModel>();
            vm.RegisterMvvm(typeof(Stored), vm.Object.AddComponent<Stored>());
            Assert.Equal(5, vm.Get<int>("coins"));
        }
        // Text that is no number: the value becomes 0, the stored text is kept, not overwritten,
        // and the error names both key and text.
        store.SetString("coins", "lots");
        using (var rig = new BindRig(store))
        {
            var vm = new SceneObject("Shop").AddComponent<ViewModel>();
            vm.RegisterMvvm(typeof(Stored), vm.Object.AddComponent<Stored>());
            Assert.Equal(0, vm.Get<int>("coins"));
            Assert.Equal("lots", store.GetString("coins"));
            Assert.Contains(rig.Errors, e => e.Message.Contains("coins") && e.Message.Contains("lots"));
        }
    }

    [Fact]
    public void Start_up_sets_the_invariant_culture_even_on_a_decimal_comma_machine()
    {
        using var culture = new CultureScope("de-DE");
        // Proves that the comma culture is really in force; otherwise the checks after start-up
        // would show nothing.
        Assert.Equal("1,5", 1.5.ToString());
        using var rig = new BindRig();
        Assert.Equal("1.5", 1.5.ToString());
        // Formats with the UI culture, so that this setting is covered as well as the plain one.
        Assert.Equal("1.5", 1.5f.ToString(CultureInfo.CurrentUICulture));
    }

    [Fact]
    public void A_view_model_publishes_its_components_marked_members_and_writes_them_back()
    {
        using var rig = new BindRig();
        var obj = new SceneObject("Panel");
        var receiver = obj.AddComponent<Receiver>();
        // Added after the Receiver, so its marked members are published without a RegisterMvvm
        // call. Score appears as "score", the name given in its attribute.
        var vm = obj.AddComponent<ViewModel>();
        Assert.Equal("first", vm.Get<string>("title"));
        Assert.Equal(3, vm.Get<int>("score"));
        Assert.IsType<PublishedMethod>(vm.TryGet("Greet").value);
        vm.Set("title", "second");
        vm.Set("score", 9);
        Assert.Equal("second", receiver.title);
        Assert.Equal(9, receiver.Score);
        // called carries no mark, yet SetValue reaches the component's field.
        vm.SetValue("called", 4);
        Assert.Equal(4, receiver.called);
        Assert.Equal(0, vm.Get<int>("missing"));
        // A missing name reads as 0 above, but a value of the wrong kind throws when it is read
        // through its data.
        Assert.Throws<InvalidCastException>(() => vm.GetViewData("title").GetValue<int>());
        dynamic face = new ViewDynamic(vm);
        face.title = "third";
        Assert.Equal("third", (string)face.title);
    }

    [Fact]
    public void The_global_view_model_goes_with_its_object_and_its_tables_with_the_engine()
    {
        using (var rig = new BindRig())
        {
            Assert.True(ViewModel.mvvmAssignments.ContainsKey("gray"));
            Assert.True(ViewModel.mvvmAttrs.ContainsKey("click"));
            Assert.True(rig.Global.Object.IsPersistent);
            Assert.Equal("[GlobalViewModel]", rig.Global.Object.Name);
        }
        Assert.Null(ViewModel.global);
        _ = new Engine.Hosting.HeadlessHost();
        // A fresh host starts with no keywords, so they have to be registered again for each
        // engine, as BindRig does.
        Assert.Empty(ViewModel.mvvmAssignments);
    }
}
