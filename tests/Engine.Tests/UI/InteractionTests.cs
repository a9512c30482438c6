using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class InteractionTests
{
    [Fact]
    public void A_pointer_click_on_a_button_runs_its_listeners_in_order_and_a_programmatic_click_does_too()
    {
        using var ui = new UIFixture();
        var img = ui.Box("Button", ui.Root, 0, 0, 200, 100);
        var button = img.Object.AddComponent<Button>();
        var calls = new List<string>();
        button.OnClick.AddListener(() => calls.Add("a"));
        button.OnClick.AddListener(() => calls.Add("b"));
        ui.Host.Step();

        ui.Click(new Vector2(512, 298));
        Assert.Equal(new[] { "a", "b" }, calls);

        ui.Click(new Vector2(10, 10));
        Assert.Equal(2, calls.Count);

        Assert.True(button.Click());
        Assert.Equal(4, calls.Count);
        button.Interactable = false;
        Assert.False(button.Click());
        ui.Click(new Vector2(512, 298));
        Assert.Equal(4, calls.Count);
    }
}
