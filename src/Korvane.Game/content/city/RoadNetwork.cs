using System.Numerics;

namespace Korvane.Game.Content.City;

/// <summary>
/// Lays the traffic path nodes: one closed tour that drives every road stretch, so that from any
/// node the chain of next links reaches every other node (and previous links run the same tour
/// backwards). A grid's T-junctions on the ring road have an odd number of roads, so no tour can use
/// each stretch exactly once; the ring stretches between neighbouring T-junctions are driven twice
/// (the fewest repeats), which makes an Euler circuit exist. Every pass through an intersection puts
/// a node at its centre, so turns never cut a corner.
/// </summary>
internal static class RoadNetwork
{
    public static void Build(CityLayout layout, CityRandom rng)
    {
        int vertexCount = layout.Intersections.Count;
        var edges = new List<(int A, int B, int Road)>();
        foreach (RoadSegment road in layout.Roads)
        {
            edges.Add((road.From, road.To, road.Index));
        }

        AddRingRepeats(layout, edges);

        var adjacency = new List<int>[vertexCount];
        for (int v = 0; v < vertexCount; v++)
        {
            adjacency[v] = new List<int>();
        }

        for (int e = 0; e < edges.Count; e++)
        {
            adjacency[edges[e].A].Add(e);
            adjacency[edges[e].B].Add(e);
        }

        foreach (List<int> list in adjacency)
        {
            rng.Shuffle(list);
        }

        List<int> circuit = EulerCircuit(edges, adjacency, rng.Range(0, vertexCount));
        EmitNodes(layout, edges, circuit);
    }

    /// <summary>Walks the ring road once round and pairs each odd intersection with the next, repeating the stretches between.</summary>
    private static void AddRingRepeats(CityLayout layout, List<(int A, int B, int Road)> edges)
    {
        int m = layout.RoadsAlongZ.Count;
        int n = layout.RoadsAlongX.Count;
        var ring = new List<int>();
        for (int i = 0; i < m - 1; i++)
        {
            ring.Add(i);
        }

        for (int j = 0; j < n - 1; j++)
        {
            ring.Add((j * m) + m - 1);
        }

        for (int i = m - 1; i > 0; i--)
        {
            ring.Add(((n - 1) * m) + i);
        }

        for (int j = n - 1; j > 0; j--)
        {
            ring.Add(j * m);
        }

        int firstOdd = ring.FindIndex(v => layout.Intersections[v].Degree % 2 == 1);
        if (firstOdd < 0)
        {
            return;
        }

        bool open = false;
        for (int k = 0; k < ring.Count; k++)
        {
            int at = ring[(firstOdd + k) % ring.Count];
            int next = ring[(firstOdd + k + 1) % ring.Count];
            if (layout.Intersections[at].Degree % 2 == 1)
            {
                open = !open;
            }

            if (open)
            {
                edges.Add((at, next, RoadBetween(layout, at, next)));
            }
        }
    }

    private static int RoadBetween(CityLayout layout, int a, int b)
    {
        foreach (RoadSegment r in layout.Roads)
        {
            if ((r.From == a && r.To == b) || (r.From == b && r.To == a))
            {
                return r.Index;
            }
        }

        throw new InvalidOperationException($"No road joins intersections {a} and {b}.");
    }

    /// <summary>Hierholzer's algorithm; returns the vertices of the closed walk (first repeated at the end) as edge-traversal pairs.</summary>
    private static List<int> EulerCircuit(List<(int A, int B, int Road)> edges, List<int>[] adjacency, int start)
    {
        var used = new bool[edges.Count];
        var next = new int[adjacency.Length];
        var stack = new Stack<(int Vertex, int Edge)>();
        var result = new List<int>(edges.Count + 1); // encoded as edge index * 2 + (reversed ? 1 : 0)
        stack.Push((start, -1));
        while (stack.Count > 0)
        {
            (int v, int via) = stack.Peek();
            List<int> adj = adjacency[v];
            while (next[v] < adj.Count && used[adj[next[v]]])
            {
                next[v]++;
            }

            if (next[v] == adj.Count)
            {
                stack.Pop();
                if (via >= 0)
                {
                    result.Add(via);
                }

                continue;
            }

            int e = adj[next[v]];
            used[e] = true;
            int other = edges[e].A == v ? edges[e].B : edges[e].A;

            // Remember the direction of travel: reversed when the edge is walked from B to A.
            stack.Push((other, (e * 2) + (edges[e].A == v ? 0 : 1)));
        }

        if (result.Count != edges.Count)
        {
            throw new InvalidOperationException("The road grid is not connected; no tour covers it.");
        }

        // Popped in reverse order of the walk.
        result.Reverse();
        return result;
    }

    private static void EmitNodes(CityLayout layout, List<(int A, int B, int Road)> edges, List<int> circuit)
    {
        CityOptions o = layout.Options;
        float width = o.LaneWidth * 0.5f;
        List<PathNode> nodes = layout.Nodes;
        var positions = new List<(Vector2 P, bool AtIntersection)>();
        foreach (int code in circuit)
        {
            (int a, int b, _) = edges[code / 2];
            if ((code & 1) == 1)
            {
                (a, b) = (b, a);
            }

            Vector2 from = layout.Intersections[a].Centre;
            Vector2 to = layout.Intersections[b].Centre;
            positions.Add((from, true));
            int parts = Math.Max(1, (int)MathF.Round(Vector2.Distance(from, to) / o.NodeSpacing));
            for (int i = 1; i < parts; i++)
            {
                positions.Add((Vector2.Lerp(from, to, i / (float)parts), false));
            }
        }

        int count = positions.Count;
        for (int i = 0; i < count; i++)
        {
            nodes.Add(new PathNode(i, positions[i].P, (i + count - 1) % count, (i + 1) % count, width, true, positions[i].AtIntersection));
        }
    }
}
