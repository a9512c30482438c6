using Engine;

namespace Quillmere.Snake;

/// <summary>
/// The player's snake on the classic board: a list of segments, head first, and its one-step rule. It dies
/// by a wall (when the edges do not wrap); running into itself only raises <see cref="Death"/>, and the game
/// manager ends the game on it.
/// </summary>
public sealed class Snake
{
    internal readonly LinkedList<SnakeBodyNode> i_nodes = new();
    private readonly List<CellNode> interactions = new();
    public bool dead;

    /// <summary>Length + growth still to come.</summary>
    public event Action<int>? Extended;

    public event Action? Death;

    public Grid Grid { get; }

    /// <summary>The travel direction; starts to the right.</summary>
    public Vector2Int Direction { get; private set; } = Vector2Int.Right;

    /// <summary>Growth still to be applied (at the end of the step that ate).</summary>
    public int ToExtend { get; private set; }

    public int Length => i_nodes.Count;

    public int RealLength => Length + ToExtend;

    public SnakeBodyNode HeadNode => i_nodes.First!.Value;

    /// <summary>The segments, head first.</summary>
    public IEnumerable<SnakeBodyNode> Nodes => i_nodes;

    /// <summary>
    /// During a step, the cell the tail has just left: growth of that step fills it, so food placement of
    /// the same step leaves it out. Outside a step, none.
    /// </summary>
    internal Vector2Int? ReservedCell { get; private set; }

    /// <summary>Three segments lying to the left of the board's centre cell, head on the centre, facing right.</summary>
    public Snake(Grid grid)
    {
        Grid = grid;
        var head = new SnakeBodyNode(this, Vector2Int.Right);
        i_nodes.AddFirst(head);
        var bounds = grid.Bounds;
        grid.SetNode(head, bounds.X / 2, bounds.Y / 2);
        ForceExtendSingle();
        ForceExtendSingle();
    }

    /// <summary>
    /// One step: a quarter turn is taken from <paramref name="direction"/> (anything else keeps the heading);
    /// a wall kills unless the edges wrap; otherwise the tail becomes the new head one cell ahead, the head's
    /// cell is interacted with, the rest is reported, and pending growth is applied.
    /// </summary>
    public void Move(Vector2Int direction)
    {
        if (dead) return;
        if (Math.Abs(direction.X) != Math.Abs(Direction.X) && Math.Abs(direction.Y) != Math.Abs(Direction.Y)) Direction = direction;

        if (IsOutOfBounds(Direction) && !SnakeManager.AllowOutOfBounds)
        {
            dead = true;
            Death?.Invoke();
            return;
        }

        var tail = i_nodes.Last!.Value;
        var head = i_nodes.First!.Value;
        // Growth of this step goes onto the cell the tail leaves, facing as the tail did: the segment
        // that becomes the tail lies in that direction, whether or not the snake turned there.
        var vacated = tail.Cell!.position;
        var vacatedDirection = tail.Direction;
        tail.Direction = Direction;
        head.Direction = Direction;
        SwapNodes(tail, head);
        // The list's own node moves to the front: a step allocates nothing.
        var tailLink = i_nodes.Last!;
        i_nodes.RemoveLast();
        i_nodes.AddFirst(tailLink);
        Grid.SetNode(tail, head.Cell!.position + Direction);

        ReservedCell = vacated;
        try
        {
            interactions.Clear();
            foreach (var n in tail.Cell!.i_nodes)
            {
                if (n != tail) interactions.Add(n);
            }
            foreach (var n in interactions) n.Interact(this);
            interactions.Clear();

            Grid.NotifyUpdateBehindHead(i_nodes);

            if (ToExtend > 0)
            {
                Grow(vacated, vacatedDirection);
                ToExtend--;
            }
        }
        finally
        {
            ReservedCell = null;
        }
    }

    /// <summary>Schedules growth (assigned, not added) and reports the length to come and the foods eaten so far.</summary>
    public void Extend(int amount)
    {
        ToExtend = amount;
        Extended?.Invoke(Length + ToExtend);
        Messenger.Broadcast("CLASSIC_EXTEND", Length + ToExtend - 3);
    }

    /// <summary>Appends one segment behind the tail, along the tail's direction.</summary>
    public void ForceExtendSingle()
    {
        var last = i_nodes.Last!.Value;
        Grow(last.Cell!.position - last.Direction, last.Direction);
    }

    public void ExtendSingle()
    {
        ForceExtendSingle();
        ToExtend--;
    }

    /// <summary>
    /// A new tail at <paramref name="position"/>. It is put on its cell before it joins the list, so the
    /// cell's report sees a segment with a segment in front and none behind: a tail.
    /// </summary>
    private void Grow(Vector2Int position, Vector2Int direction)
    {
        var last = i_nodes.Last!.Value;
        var segment = new SnakeBodyNode(this, direction) { Previous = last };
        last.Next = segment;
        Grid.SetNode(segment, position);
        Grid.NotifyUpdate(last.Cell!.position);
        i_nodes.AddLast(segment);
    }

    public bool IsOutOfBounds(Vector2Int direction)
    {
        var p = HeadNode.Cell!.position + direction;
        var bounds = Grid.Bounds;
        return p.X < 0 || p.X >= bounds.X || p.Y < 0 || p.Y >= bounds.Y;
    }

    /// <summary>Relinks the tail in front of the head.</summary>
    public void SwapNodes(SnakeBodyNode tail, SnakeBodyNode head)
    {
        if (tail.Previous != null) tail.Previous.Next = null;
        tail.Next = head;
        tail.Previous = null;
        head.Previous = tail;
    }

    /// <summary>Raises <see cref="Death"/> without marking the snake dead.</summary>
    public void Die() => Death?.Invoke();
}
