/*
 * Plays the demo scene headless: it loads the scene, clicks the two buttons through their
 * components, steps frames and compares what the bound objects show. Bindings run in frames, so
 * each group of clicks is followed by Frame before anything is read.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Mvvm;

namespace Game.Tests.Binding;

public class BindingDemoTests
{
    [Fact]
    public void The_demo_counts_clicks_of_both_buttons_into_its_texts_badge_grey_icon_and_list()
    {
        using var rig = new BindRig(scenes: r => r.RegisterScene(BindingDemo.SceneName, BindingDemo.Build));
        SceneManager.LoadScene(BindingDemo.SceneName);
        rig.Frame(2);
        var root = SceneManager.ActiveScene.RootObjects.Single(o => o.Name == "BindingDemo");
        // Matches the start of a name, so whatever follows it may vary; the first match in tree
        // order wins.
        SceneObject Find(string prefix) => root.SelfAndDescendants().First(o => o.Name.StartsWith(prefix));
        string TextOf(string prefix) => Find(prefix).GetComponent<Text>()!.Value;
        Assert.Equal("Clicks: 0", TextOf("Counter"));
        Assert.False(Find("Badge").ActiveSelf);
        for (int i = 0; i < 3; i++) Find("AddOne").GetComponent<Button>()!.Click();
        rig.Frame(2);
        Assert.Equal("Clicks: 3", TextOf("Counter"));
        Assert.Equal("A third of it: 1", TextOf("Ratio"));
        Assert.True(Find("Badge").ActiveSelf);
        Assert.True(Find("Icon").GetComponent<Image>()!.Material.IsGreyscale);
        // Inactive children are left out, so a hidden template does not count as a row.
        var rows = root.SelfAndDescendants().First(o => o.Name == "List").Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<Text>()!.Value);
        Assert.Equal(new[] { "1. An even row", "2. An odd row", "3. An even row" }, rows);
        // This click adds two: 3 + 2 = 5, a third of which prints as 1.6666666 in single
        // precision, and the list grows to five rows.
        Find("AddTwo").GetComponent<Button>()!.Click();
        rig.Frame(2);
        Assert.Equal("A third of it: 1.6666666", TextOf("Ratio"));
        Assert.True(Find("Icon").GetComponent<Image>()!.Material.IsGreyscale);
        Assert.Equal(5, root.SelfAndDescendants().First(o => o.Name == "List").Children.Count(c => c.ActiveSelf));
        Assert.Empty(rig.Errors);
    }
}
