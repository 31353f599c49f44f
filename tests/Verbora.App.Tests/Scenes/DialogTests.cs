/*
 * Opens the profile section on a canned backend reply, switches on one dialog by name and asks
 * OnCard which controls fall outside the child named Card; an empty answer passes.
 */
using Verbora.App.Account;
using Verbora.App.Tests.Support;
using Verbora.Engine;

namespace Verbora.App.Tests.Scenes;

/// <summary>The home scene's dialogs, shown: every control lies whole on the dialog's card.</summary>
public sealed class DialogTests : IDisposable
{
    private readonly FakeBackend _fake = new();
    private readonly SectionRun _run;

    public DialogTests()
    {
        _fake.Body = """{"code":200,"version":"1.0.0"}""";
        _run = new SectionRun(_fake.Address);
        Learners.Store("1", "token");
    }

    public void Dispose()
    {
        _run.Dispose();
        _fake.Dispose();
    }

    [Theory]
    [InlineData("ShareChooser")]
    [InlineData("PicturePicker")]
    [InlineData("AskToWatch")]
    [InlineData("XpReduction")]
    public void Every_control_of_a_shown_dialog_lies_on_its_card(string dialog)
    {
        _run.Open<Profile>();
        // The name alone is not enough: Exists keeps out an object of the same name that has been
        // destroyed.
        var scrim = World.AllObjects().First(g => g.name == dialog && EngineObject.Exists(g));
        scrim.SetActive(true);
        // A frame runs with the dialog active before its controls are measured.
        _run.App.Host.Step();
        var card = scrim.transform.Children().First(c => c.gameObject.name == "Card");
        Assert.Empty(OnCard.Outside(card));
    }
}
