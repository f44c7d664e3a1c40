using Fairway.Engine;
using Fairway.Game.Art;
using Fairway.Platform.Ui;

namespace Fairway.Game.Scenes;

/// <summary>
/// The first game's lesson on the game screen: one line under the boxes with the keys' and the
/// pad's way beside it, a ghost pointer and the arrow it pulls. Nothing of it takes a press, so
/// a press on it is a press on the course. Its node is named "lesson".
/// </summary>
public static class LessonCard
{
    public const string NodeName = "lesson";

    public const string Line = "Press anywhere, pull back away from the hole, let go";
    public const string Keys = "Keys: arrows aim, Space shoots  \u00b7  Pad: stick aims, A shoots  \u00b7  A tap spends a stroke too";

    public static FirstShotLesson Build(Transform root, GameRun run)
    {
        var lesson = Widgets.Stretched(root, NodeName);
        // Under the boxes, in the sky over the course.
        var lineBand = Widgets.Node(lesson.transform, "lessonBand", new Vector2(0.5f, 1f), new Vector2(0f, -Screens.HudDepth - 52f), new Vector2(980f, 80f));
        Screens.Pill(lineBand, new Color(0.06f, 0.08f, 0.12f, 0.62f));
        Screens.Shade(Widgets.Label(lineBand.transform, "lessonLine", Line, new Vector2(0f, 14f), new Vector2(940f, 36f), 26, Color.white,
            TextAnchor.MiddleCenter, FontStyle.Bold));
        Widgets.Label(lineBand.transform, "lessonKeys", Keys, new Vector2(0f, -20f), new Vector2(940f, 26f), 17, UiStyle.Highlight);

        // The arrow turns about its root, at the press; its shaft grows out of it the way the ball would fly.
        var arrow = Widgets.Node(lesson.transform, "lessonArrow", Vector2.zero, Vector2.zero, new Vector2(8f, 8f));
        var arrowGroup = arrow.AddComponent<CanvasGroup>();
        arrowGroup.blocksRaycasts = false;
        var shaft = Widgets.Node(arrow.transform, "lessonShaft", Vector2.zero, new Vector2(0f, 12f));
        var shaftImage = shaft.AddComponent<Image>();
        shaftImage.sprite = UiArt.Shared.Pill;
        shaftImage.type = Image.Type.Sliced;
        shaftImage.color = new Color(1f, 0.9f, 0.55f, 0.95f);
        shaftImage.raycastTarget = false;
        var head = Widgets.Picture(arrow.transform, "lessonHead", Icons.Shared.Play, Vector2.zero, new Vector2(36f, 36f), new Color(1f, 0.9f, 0.55f, 0.95f));

        // The pull from the press to the pointer, faint under both.
        var pullBand = Widgets.Node(arrow.transform, "lessonPull", Vector2.zero, new Vector2(0f, 6f));
        var bandImage = pullBand.AddComponent<Image>();
        bandImage.sprite = UiArt.Shared.Pill;
        bandImage.type = Image.Type.Sliced;
        bandImage.color = new Color(1f, 1f, 1f, 0.45f);
        bandImage.raycastTarget = false;

        var ghost = Widgets.Picture(lesson.transform, "lessonPointer", UiPictures.GhostPointer(), Vector2.zero, new Vector2(56f, 56f), Color.white);
        ghost.rectTransform.anchorMin = ghost.rectTransform.anchorMax = Vector2.zero;
        // The pointer's tip is what presses: the node stands on it.
        ghost.rectTransform.pivot = new Vector2(8f / 64f, 60f / 64f);
        var ghostGroup = ghost.gameObject.AddComponent<CanvasGroup>();
        ghostGroup.blocksRaycasts = false;

        Screens.Fade(lesson);
        // The teacher stays awake while its node is hidden, to show it again.
        var teacher = new GameObject("FirstShotLesson").AddComponent<FirstShotLesson>();
        teacher.lesson = lesson;
        teacher.run = run;
        teacher.ghost = ghost.rectTransform;
        teacher.arrow = arrow.GetComponent<RectTransform>()!;
        teacher.shaft = shaft.GetComponent<RectTransform>()!;
        teacher.head = head.rectTransform;
        teacher.band = pullBand.GetComponent<RectTransform>()!;
        teacher.ghostGroup = ghostGroup;
        teacher.arrowGroup = arrowGroup;
        return teacher;
    }
}
