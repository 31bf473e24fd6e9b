using System.Globalization;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

/// <summary>One group of the catalogue rail's tree, built anew for each draw.</summary>
public sealed class RailNode<T>
{
    public string name = "";

    /// <summary>Set by the first item whose path made the group; later items do not change it.</summary>
    public int rank;

    /// <summary>Items whose path passes through or ends here.</summary>
    public int total;

    public readonly Dictionary<string, RailNode<T>> kids = new(StringComparer.Ordinal);

    /// <summary>Items whose path ends here, in the order given.</summary>
    public readonly List<T> own = [];

    /// <summary>When the group was made among its siblings: the last tie-break of their order.</summary>
    internal int born;
}

// The catalogue rail: one tree control for every list of items grouped by catalogue path. It keeps
// nothing between draws but the caller's selection list, which it trims and rewrites in place.
public partial class Клиент
{
    /// <summary>Group and item names in the order a Russian reader expects, letter case kept apart.</summary>
    // Made on first use: the culture it needs is a static of another file of this class.
    public static StringComparer RAIL_NAMES => field ??= StringComparer.Create(RU, false);

    /// <summary>
    /// Builds the tree of the items by their paths and appends its rows to <paramref name="p"/>:
    /// "всё", the top groups, and the branch along <paramref name="path"/> opened; with
    /// <paramref name="leaf"/>, the selected group's own items under its sub-groups.
    /// </summary>
    public void CatalogRail<T>(UiElement p, IEnumerable<T> items, Func<T, IReadOnlyList<(string name, int rank)>> pathOf,
        Func<T, string> nameOf, List<string> path, Action redraw, Action<UiElement, T, int>? leaf = null)
    {
        var root = new RailNode<T>();
        foreach (var item in items)
        {
            root.total++;
            var at = root;
            var levels = pathOf(item);
            for (int i = 0; i < levels.Count; i++)
            {
                var (name, rank) = levels[i];
                if (!at.kids.TryGetValue(name, out var kid))
                    at.kids.Add(name, kid = new RailNode<T> { name = name, rank = rank, born = at.kids.Count });
                at = kid;
                at.total++;
            }
            at.own.Add(item);
        }

        // A selection naming a group that is gone keeps only the groups above it.
        var walk = root;
        for (int i = 0; i < path.Count; i++)
        {
            if (walk.kids.TryGetValue(path[i], out var next)) walk = next;
            else
            {
                path.RemoveRange(i, path.Count - i);
                break;
            }
        }

        RailItem(p, "всё", root.total, path.Count == 0, 0, () =>
        {
            path.Clear();
            redraw();
        });
        RailBranch(p, root, 0, nameOf, path, redraw, leaf);
    }

    /// <summary>The rows of a node's groups at one depth, and under the one on the path its own branch.</summary>
    public void RailBranch<T>(UiElement p, RailNode<T> node, int depth, Func<T, string> nameOf, List<string> path,
        Action redraw, Action<UiElement, T, int>? leaf)
    {
        var kids = new List<RailNode<T>>(node.kids.Values);
        kids.Sort(static (a, b) =>
        {
            int c = a.rank.CompareTo(b.rank);
            if (c == 0) c = RAIL_NAMES.Compare(a.name, b.name);
            return c != 0 ? c : a.born.CompareTo(b.born);
        });
        foreach (var kid in kids)
        {
            bool onPath = path.Count > depth && path[depth] == kid.name;
            bool selected = onPath && path.Count == depth + 1;
            string name = kid.name;
            RailItem(p, name, kid.total, selected, depth, () =>
            {
                path.RemoveRange(depth, path.Count - depth);
                if (!selected) path.Add(name);
                redraw();
            });
            if (!onPath) continue;
            RailBranch(p, kid, depth + 1, nameOf, path, redraw, leaf);
            if (leaf == null || !selected) continue;
            // OrderBy is stable: items of one name keep the order they came in.
            foreach (var item in kid.own.OrderBy(nameOf, RAIL_NAMES)) leaf(p, item, depth + 1);
        }
    }

    /// <summary>One row of the rail: a full-width button, its caption indented three spaces a level, then the count.</summary>
    public void RailItem(UiElement p, string text, int count, bool on, int depth, Action act)
    {
        var b = UiButton(p, new string(' ', 3 * depth) + text + "   " + count.ToString(CultureInfo.InvariantCulture), act, 0, on);
        if (ButtonText(b) is not { } caption) return;
        caption.Alignment = TextAnchor.MiddleLeft;
        caption.FontSize = 13;
    }
}
