using Fairway.Engine;

namespace Fairway.Game.Tests;

/// <summary>What shows on the view, as the run report's <c>ui</c> lists it: names and boxes in pixels from the top left.</summary>
internal static class ViewBoxes
{
    /// <summary>The game screen's boxes over the course, and the ad banner under it.</summary>
    public static readonly string[] Hud =
        ["scoreBack", "score", "scoreCaption", "bestBox", "windBox", "pauseBtn", "coinBox", "strokeBox", "dailyCourseLabel", "replayLabel", "bannerAd"];

    /// <summary>Every node that shows now.</summary>
    public static List<UINodeInfo> Shown(EngineRuntime runtime)
    {
        var nodes = new List<UINodeInfo>();
        runtime.UI.ListShownNodes(nodes);
        return nodes;
    }

    /// <summary>The shown nodes of those names, by name (the first of each).</summary>
    public static Dictionary<string, Rect> Named(EngineRuntime runtime, IEnumerable<string> names)
    {
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, Rect>(StringComparer.Ordinal);
        foreach (var n in Shown(runtime))
        {
            if (wanted.Contains(n.Name))
                found.TryAdd(n.Name, n.Rect);
        }
        return found;
    }

    /// <summary>The box of a ball of radius 0.35 standing at that world point, in view pixels from the top left.</summary>
    public static Rect Ball(Vector3 centre)
    {
        var cam = Camera.main!;
        Vector3 low = cam.WorldToScreenPoint(centre - new Vector3(0.35f, 0.35f, 0f));
        Vector3 high = cam.WorldToScreenPoint(centre + new Vector3(0.35f, 0.35f, 0f));
        return new Rect(low.x, Screen.LogicalHeight - high.y, high.x - low.x, high.y - low.y);
    }

    /// <summary>"a [x, y, w, h] over b [...]" for each pair of the boxes that overlap; empty when none do.</summary>
    public static List<string> Overlaps(IReadOnlyDictionary<string, Rect> boxes)
    {
        var found = new List<string>();
        var list = boxes.ToList();
        for (int i = 0; i < list.Count; i++)
        {
            for (int j = i + 1; j < list.Count; j++)
            {
                if (list[i].Value.Overlaps(list[j].Value))
                    found.Add($"{list[i].Key} {Show(list[i].Value)} over {list[j].Key} {Show(list[j].Value)}");
            }
        }
        return found;
    }

    public static string Show(Rect r) => $"[{r.x:0}, {r.y:0}, {r.width:0}, {r.height:0}]";
}
