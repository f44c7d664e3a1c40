using Fairway.Engine;
using Fairway.Platform.Ui;

namespace Fairway.Game.Scenes;

/// <summary>
/// The share panel of the game-over screen: a frame for the picture or the clip, the GIF and PNG
/// tabs and the share button under it, a status line with a progress bar in their place while a
/// GIF is made or uploaded, and a cover that keeps the buttons from a second press meanwhile.
/// Its nodes carry the names the share controller knows them by.
/// </summary>
public static class SharePanel
{
    public const string NodeName = "shareUI";

    private static readonly Vector2 FrameSize = new(400f, 225f);

    /// <param name="parent">The canvas node the panel sits in.</param>
    /// <param name="close">What the panel's close button does; it hides the panel when null.</param>
    public static ShareUIController Build(Transform parent, GameRun run, Vector2 anchor, Vector2 offset, Action<GameObject>? close = null)
    {
        var root = Widgets.Node(parent, NodeName, anchor, offset, new Vector2(460f, 420f));
        var card = root.AddComponent<Image>();
        card.sprite = UiArt.Shared.Card;
        card.type = Image.Type.Sliced;
        card.color = UiStyle.Card;
        var t = root.transform;

        Widgets.Label(t, "shareTitle", "SHARE THIS GAME", new Vector2(0f, 178f), new Vector2(400f, 36f), UiStyle.SmallSize + 3,
            UiStyle.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);

        var frame = Widgets.Card(t, "containerFrame", new Vector2(0f, 36f), FrameSize + new Vector2(16f, 16f), UiStyle.Ink, UiArt.Shared.Pill);
        frame.raycastTarget = false;
        var container = Widgets.Node(t, "container", new Vector2(0f, 36f), FrameSize);
        var staticImage = Widgets.Node(container.transform, "staticImage", Vector2.zero, FrameSize).AddComponent<Image>();
        staticImage.raycastTarget = false;
        var clipNode = Widgets.Node(container.transform, "clipPlayer", Vector2.zero, FrameSize);
        clipNode.AddComponent<Image>().raycastTarget = false;
        var noImage = Widgets.Label(container.transform, "noImageMsg", "No picture of this game", Vector2.zero, FrameSize,
            UiStyle.SmallSize, new Color(1f, 1f, 1f, 0.8f)).gameObject;
        var noClip = Widgets.Label(container.transform, "noClipMsg", "No clip of this game", Vector2.zero, FrameSize,
            UiStyle.SmallSize, new Color(1f, 1f, 1f, 0.8f)).gameObject;

        var toolbar = Widgets.Node(t, "toolbar", new Vector2(0f, -140f), new Vector2(420f, 64f));
        ShareUIController panel = null!;
        var gif = Tab(toolbar.transform, "gifButton", "GIF", new Vector2(-150f, 0f), () => panel.SwitchFormat());
        var png = Tab(toolbar.transform, "pngButton", "PNG", new Vector2(-60f, 0f), () => panel.SwitchFormat());
        Widgets.TextButton(toolbar.transform, "shareButton", "SHARE", new Vector2(110f, 0f), new Vector2(190f, 58f),
            UiStyle.Primary, UiStyle.PrimaryText, () => panel.Share());

        var statusbar = Widgets.Node(t, "statusbar", new Vector2(0f, -140f), new Vector2(420f, 64f));
        var status = Widgets.Label(statusbar.transform, "statusText", "", new Vector2(0f, 14f), new Vector2(400f, 28f), UiStyle.SmallSize,
            UiStyle.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        var track = Widgets.Card(statusbar.transform, "progressTrack", new Vector2(0f, -16f), new Vector2(380f, 16f), UiStyle.Row, UiArt.Shared.Pill);
        track.raycastTarget = false;
        var bar = Widgets.Node(statusbar.transform, "progressBar", new Vector2(0f, -16f), new Vector2(380f, 16f)).AddComponent<Image>();
        bar.color = UiStyle.Primary;
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillOrigin = (int)Image.OriginHorizontal.Left;
        bar.raycastTarget = false;

        var logo = Widgets.Label(t, "giphyLogo", "Powered by GIPHY", new Vector2(0f, -190f), new Vector2(300f, 24f), 16, UiStyle.SoftInk).gameObject;

        // Over everything else of the panel: while it shows, no button of the panel takes a press.
        var modal = Widgets.Stretched(t, "modal");
        var cover = modal.AddComponent<Image>();
        cover.sprite = UiArt.Shared.Card;
        cover.type = Image.Type.Sliced;
        cover.color = new Color(1f, 1f, 1f, 0.35f);

        var closeButton = Widgets.TextButton(t, "shareCloseBtn", "", new Vector2(196f, 178f), new Vector2(44f, 44f),
            UiStyle.Secondary, UiStyle.SecondaryText, () =>
            {
                if (close is null)
                    root.SetActive(false);
                else
                    close(root);
            });
        Widgets.Picture(closeButton.transform, "Cross", UiArt.Shared.Close, Vector2.zero, new Vector2(26f, 26f), UiStyle.Ink);

        // The controller looks its nodes up as it wakes, so it is added once they are all there.
        root.SetActive(false);
        panel = root.AddComponent<ShareUIController>();
        var platform = run.Platform;
        panel.sharing = platform.Sharing;
        panel.clips = platform.Clips;
        panel.gifEncoder = platform.GifEncoder;
        panel.gifUpload = platform.GifUpload;
        panel.dialogs = platform.Dialogs;
        panel.app = platform.App;
        panel.run = run;
        panel.container = container;
        panel.modal = modal;
        panel.staticImage = staticImage;
        panel.noImageMsg = noImage;
        panel.clipPlayer = clipNode;
        panel.noClipMsg = noClip;
        panel.toolbar = toolbar;
        panel.statusbar = statusbar;
        panel.statusText = status;
        panel.progressBar = bar;
        panel.gifButton = gif;
        panel.pngButton = png;
        panel.giphyLogo = logo;
        // The tab of the format shown is gold, the other stays paper-grey.
        panel.buttonEnableColor = UiStyle.Gold;
        panel.buttonDisableColor = UiStyle.Row;
        return panel;
    }

    private static Button Tab(Transform parent, string name, string caption, Vector2 offset, Action onClick)
        => Widgets.TextButton(parent, name, caption, offset, new Vector2(82f, 58f), Color.white, UiStyle.SecondaryText, onClick);
}
