/*
 * Drives the alert dialogs on a headless engine: a test opens them through Platform.Dialogs,
 * answers by click, Escape or Dismiss, and checks the answer, the Open list and the overlay. Scene
 * nodes are found by name with GameObject.Find, so frames are stepped between opening, closing and
 * looking.
 */
using Fairway.Engine;

namespace Fairway.Platform.Tests;

[Collection(PlatformCollection.Name)]
public sealed class DialogTests : IDisposable
{
    private readonly PlatformFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_button_answers_with_its_index_once_and_the_dialog_is_gone()
    {
        var dialog = _f.Platform.Dialogs.ShowTwoButtonAlert("Exit Game", "Are you sure?", "Yes", "No")!;
        var answers = new List<int>();
        dialog.OnComplete += answers.Add;
        _f.Host.Step();
        Assert.Equal("Exit Game", GameObject.Find("AlertTitle")!.GetComponent<Text>()!.text);

        _f.Click("AlertButton0");
        Assert.Equal(new[] { 0 }, answers);
        // The dialog counts as closed as soon as the click returns; its node is looked for only
        // after one more frame.
        Assert.False(dialog.IsOpen);
        Assert.Empty(_f.Platform.Dialogs.Open);
        _f.Host.Step();
        Assert.Null(GameObject.Find("AlertDialog"));
        Assert.False(_f.Platform.Overlays.IsOpen);
    }

    [Fact]
    public void Dialogs_stack_and_Escape_gives_the_top_one_its_back_answer()
    {
        var lower = _f.Platform.Dialogs.ShowTwoButtonAlert("Exit Game", "Sure?", "Yes", "No")!;
        var upper = _f.Platform.Dialogs.Alert("Upload Failed", "Uploading to Giphy has failed with error timeout")!;
        // Open runs from the bottom dialog to the top one, and Escape takes from the end.
        Assert.Equal(new[] { lower, upper }, _f.Platform.Dialogs.Open);

        _f.Tap(KeyCode.Escape);
        // An Answer of -1 means not answered yet, so the first Escape must not reach the lower
        // dialog.
        Assert.Equal((0, -1), (upper.Answer, lower.Answer));      // one button: its only answer
        _f.Tap(KeyCode.Escape);
        Assert.Equal(1, lower.Answer);                            // two: the second, "No"
        Assert.Empty(_f.Platform.Dialogs.Open);
    }

    [Fact]
    public void A_dialog_dismissed_by_what_opened_it_closes_with_its_back_answer_once_and_leaves_the_others()
    {
        var lower = _f.Platform.Dialogs.ShowTwoButtonAlert("Exit Game", "Sure?", "Yes", "No")!;
        var upper = _f.Platform.Dialogs.ShowTwoButtonAlert("GIF Saved", "Saved to Pictures: a.gif", "Open folder", "OK")!;
        var answers = new List<int>();
        upper.OnComplete += answers.Add;
        _f.Platform.Dialogs.Dismiss(upper);
        // The second call must do nothing, or answers would hold two entries.
        _f.Platform.Dialogs.Dismiss(upper);
        Assert.Equal(new[] { 1 }, answers);
        Assert.Equal(new[] { lower }, _f.Platform.Dialogs.Open);
        Assert.True(lower.IsOpen && _f.Platform.Overlays.IsOpen);
    }

    [Fact]
    public void A_long_message_grows_the_card_so_that_every_line_fits()
    {
        string longMessage = string.Join(" ", Enumerable.Repeat("Uploading to Giphy has failed with error", 6));
        _f.Platform.Dialogs.Alert("Short", "One line");
        _f.Host.Step();
        float small = GameObject.Find("Card")!.GetComponent<RectTransform>()!.sizeDelta.y;
        // The short dialog has to be gone before the next opens, because both name their card
        // "Card" and Find would be ambiguous.
        _f.Tap(KeyCode.Escape);
        _f.Host.Step();
        _f.Platform.Dialogs.Alert("Long", longMessage);
        _f.Host.Step();
        var message = GameObject.Find("AlertMessage")!.GetComponent<RectTransform>()!;
        float big = GameObject.Find("Card")!.GetComponent<RectTransform>()!.sizeDelta.y;
        // Width on one line over the box's width gives the number of lines, times 24 px each: 1200
        // px of text in a 400 px box needs 3 lines, or 72 px.
        float needed = _f.Runtime.UI.MeasureText(longMessage, 24).x / message.sizeDelta.x * 24f;
        Assert.True(big > small);
        Assert.True(message.sizeDelta.y >= needed, $"{message.sizeDelta.y} px for {needed} px of text");
    }
}
