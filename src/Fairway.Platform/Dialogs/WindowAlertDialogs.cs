using Fairway.Engine;
using Fairway.Platform.Ui;

namespace Fairway.Platform;

/// <summary>
/// Alert dialogs drawn in the game window: a card over a dimmed game in the overlay layer, its
/// buttons side by side with the first one (the answer that goes on) on the right. Escape (the
/// pad's B) gives the back answer, where the keys' focus starts; a press anywhere but a button does nothing.
/// </summary>
public sealed class WindowAlertDialogs : IAlertDialogs
{
    private const float CardWidth = 600f;
    private const float Padding = 36f;
    private const float ButtonHeight = 62f;

    private readonly EngineRuntime _runtime;
    private readonly OverlayLayer _layer;
    private readonly List<AlertDialog> _open = new();
    private readonly Dictionary<AlertDialog, Card> _cards = new();

    public WindowAlertDialogs(EngineRuntime runtime, OverlayLayer layer)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        _layer = layer ?? throw new ArgumentNullException(nameof(layer));
    }

    public IReadOnlyList<AlertDialog> Open => _open;

    public AlertDialog? Alert(string title, string message, string button = "OK")
        => Show(title, message, [button]);

    public AlertDialog? ShowTwoButtonAlert(string title, string message, string button1, string button2)
        => Show(title, message, [button1, button2]);

    private AlertDialog Show(string title, string message, string[] buttons)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(message);
        var dialog = new AlertDialog(title, message, buttons);
        var card = new Card(this, dialog);
        _open.Add(dialog);
        _cards[dialog] = card;
        var node = _layer.Open(card, "AlertDialog");
        // The keys start on the answer Escape gives: a stray Enter never quits or gives a game up.
        OverlayLayer.FocusFirst(node, card.Build(node));
        return dialog;
    }

    public void Dismiss(AlertDialog dialog)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        if (_cards.TryGetValue(dialog, out var card))
            Answer(card, dialog.BackAnswer);
    }

    private void Answer(Card card, int index)
    {
        _layer.Close(card);
        _open.Remove(card.Dialog);
        _cards.Remove(card.Dialog);
        card.Dialog.Complete(index);
    }

    private sealed class Card(WindowAlertDialogs owner, AlertDialog dialog) : IOverlay
    {
        public AlertDialog Dialog { get; } = dialog;

        public void Back() => owner.Answer(this, Dialog.BackAnswer);

        /// <summary>Builds the card under its node; returns the button of the back answer.</summary>
        public Button Build(GameObject node)
        {
            var root = node.transform;
            Widgets.Backdrop(root, "Backdrop", UiStyle.Backdrop);

            float textWidth = CardWidth - 2f * Padding;
            int lines = LineCount(Dialog.Message, UiStyle.BodySize, textWidth);
            float messageHeight = lines * UiStyle.BodySize * 1.3f;
            float height = Padding + 48f + 14f + messageHeight + 28f + ButtonHeight + Padding;

            var card = Widgets.Card(root, "Card", Vector2.zero, new Vector2(CardWidth, height), UiStyle.Card);
            var t = card.transform;
            float top = height * 0.5f - Padding;
            Widgets.Label(t, "AlertTitle", Dialog.Title, new Vector2(0f, top - 24f), new Vector2(textWidth, 48f),
                UiStyle.TitleSize, UiStyle.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
            var text = Widgets.Label(t, "AlertMessage", Dialog.Message, new Vector2(0f, top - 62f - messageHeight * 0.5f),
                new Vector2(textWidth, messageHeight), UiStyle.BodySize, UiStyle.SoftInk);
            text.lineSpacing = 1.3f;

            float buttonY = -height * 0.5f + Padding + ButtonHeight * 0.5f;
            int n = Dialog.Buttons.Count;
            float buttonWidth = n == 1 ? 240f : (textWidth - 24f) / 2f;
            Button? backButton = null;
            for (int i = 0; i < n; i++)
            {
                int index = i;
                // Two buttons: the first answer on the right, where the eye ends; the back answer on the left.
                float x = n == 1 ? 0f : (i == 0 ? 1f : -1f) * (buttonWidth + 24f) * 0.5f;
                bool primary = i == 0;
                var button = Widgets.TextButton(t, $"AlertButton{i}", Dialog.Buttons[i], new Vector2(x, buttonY), new Vector2(buttonWidth, ButtonHeight),
                    primary ? UiStyle.Primary : UiStyle.Secondary, primary ? UiStyle.PrimaryText : UiStyle.SecondaryText,
                    () => owner.Answer(this, index));
                if (i == Dialog.BackAnswer)
                    backButton = button;
            }
            return backButton!;
        }

        /// <summary>Lines the text takes wrapped in the width, words kept whole, as the label wraps it.</summary>
        private int LineCount(string text, int fontSize, float width)
        {
            var ui = owner._runtime.UI;
            float space = ui.MeasureText("a a", fontSize).x - ui.MeasureText("aa", fontSize).x;
            int lines = 0;
            foreach (string paragraph in text.Split('\n'))
            {
                lines++;
                float used = 0f;
                foreach (string word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    float w = ui.MeasureText(word, fontSize).x;
                    if (used > 0f && used + space + w > width)
                    {
                        lines++;
                        used = w;
                    }
                    else
                    {
                        used += (used > 0f ? space : 0f) + w;
                    }
                }
            }
            return Math.Max(1, lines);
        }
    }
}
