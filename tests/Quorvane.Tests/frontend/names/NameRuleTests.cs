/*
 * Covers the player name from rule to storage: which strings are valid, what the name box shows at
 * first, and when its text reaches the save data. The rule is asked directly in a headless host,
 * while the box tests load the local menu in a game client and run their reads and edits inside
 * that client's world. The last test pins the symbol characters as one ordered string.
 */
using Engine.Hosting;
using Quorvane.Core.Storage;
using Quorvane.Frontend;
using Quorvane.Testing.Net;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;
using Engine.Input;
using Quorvane.Frontend.Names;
using Quorvane.Testing;

namespace Quorvane.Tests.Frontend.Names;

public sealed class NameRuleTests
{
    /// <summary>
    /// Spaces and letters beyond ASCII pass. Refused are the listed punctuation, tabs and line
    /// breaks, the prompt text in either case, blank or null input, and a banned word even inside a
    /// longer one.
    /// </summary>
    [Theory]
    [InlineData("Red Fox", true)]
    [InlineData("Ann", true)]
    [InlineData("Zo\u00EB", true)]
    [InlineData("Red-Fox", false)]
    [InlineData("Who?", false)]
    [InlineData("a[b]", false)]
    [InlineData("Red\tFox", false)]
    [InlineData("Red\nFox", false)]
    [InlineData("ENTER NAME", false)]
    [InlineData("enter name", false)]
    [InlineData("   ", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("shithead", false)]
    [InlineData("Xshit", false)]
    public void TheNameRule(string? name, bool valid)
    {
        using var host = new HeadlessHost("names");
        using var scope = host.Enter();
        Assert.Equal(valid, NameTextBehaviour.IsValidName(name));
    }

    /// <summary>
    /// A stored "enter name" is itself no valid name, so the box shows the prompt in its place.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("enter name", "Enter Name")]
    public void TheBoxStartsWithTheStoredNameOrThePromptAndStoresWhatIsTypedOnFocusLoss(string stored, string shown)
    {
        using var client = new GameClientHost("names", stored);
        client.In(() => client.World.Scenes.LoadScene(FrontEnd.LocalMenuScene));
        client.Step(2);
        var box = client.In(() => NameTextBehaviour.Instance!.NameSource!);
        Assert.Equal(shown, box.Text);

        client.In(() =>
        {
            box.GiveFocus();
            box.SetText("Red Fox");
            box.LoseFocus();
        });
        Assert.Equal("Red Fox", client.In(() => SaveManager.PlayerName));

        client.In(() =>
        {
            box.GiveFocus();
            // The prompt text fails the name rule, so the name saved before must survive it.
            box.SetText("ENTER NAME\n");
        });
        Assert.Equal("Red Fox", client.In(() => SaveManager.PlayerName));
    }

    [Fact]
    public void TheKeyboardReachesTheBoxTypesAndLeavesItWithEnter()
    {
        using var client = new GameClientHost("names", "Ann");
        client.In(() => client.World.Scenes.LoadScene(FrontEnd.LocalMenuScene));
        client.Step(2);
        var box = client.In(() => NameTextBehaviour.Instance!.NameSource!);
        InputSources.TakeUp(client.Host, ActiveInputManager.InputType.Keyboard);
        client.Host.Input.Press(Key.Down);
        client.Step(2);
        client.In(() => ControllerManager.Instance.SetCurrentSelected(box.GetComponent<PassiveButton>()));

        // Return gives the selected box focus, Backspace turns "Ann" into "An", "y" makes it
        // "Any", and the second Return drops focus and saves. Steps run between the keys so that
        // each is handled on its own.
        client.Host.Input.Press(Key.Return);
        client.Step(2);
        Assert.True(box.HasFocus);
        client.Host.Input.Press(Key.Backspace);
        client.Step(2);
        client.Host.Input.Type("y");
        client.Step(2);
        client.Host.Input.Press(Key.Return);
        client.Step(2);

        Assert.False(box.HasFocus);
        Assert.Equal("Any", client.In(() => SaveManager.PlayerName));
    }

    [Fact]
    public void TheSymbolsAreTwentyInTheirOrder() =>
        Assert.Equal("?!,.':;()/\\%^&-=\r\n[]", new string([.. NameTextBehaviour.SymbolCharsInOrder]));
}
