/*
 * Compares the scene's root order with a plain list that is changed in the same way at each step.
 * A seeded generator picks objects to pool, release, move or destroy, so a failing seed fails
 * again in the same way. At the end the array of roots, a walk over them and their count must all
 * match the list. A second test covers adding a root in the middle of a walk.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Scenes;

namespace Velthornix.Engine.Tests.Scenes;

/// <summary>
/// The scene's roots keep their sibling order while objects come and go at the top of the scene in any pattern (a
/// pool's container handing objects out and taking them back, roots moved between siblings, destroyed).
/// </summary>
public sealed class SceneRootsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<int, int> Patterns => new()
    {
        // seed, objects
        { 1, 8 },
        { 2, 40 },
        { 3, 300 },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void Roots_keep_their_order_through_pooling_moves_and_destruction(int seed, int objects)
    {
        var random = new SeededRandom(seed);
        var pool = new GameObject("pool");
        // The pool is a root too and holds a place in the order, but it is not in the list that
        // objects are picked from, so it is never moved or destroyed.
        var expected = new List<GameObject> { pool };
        var all = new List<GameObject>();
        for (int i = 0; i < objects; i++)
        {
            var go = new GameObject("o" + i);
            all.Add(go);
            expected.Add(go);
        }
        for (int step = 0; step < 4000; step++)
        {
            var go = all[random.Range(0, all.Count)];
            // Read once before the switch, since the cases change the parent. A roll that fits no
            // case, such as 5 for a root, does nothing.
            bool isRoot = go.transform.parent is null;
            switch (random.Range(0, 10))
            {
                case < 4 when isRoot:
                    go.transform.SetParent(pool.transform, false);
                    expected.Remove(go);
                    break;
                case < 7 when !isRoot:
                    go.transform.SetParent(null, true);
                    // An object that leaves the pool becomes the last root, wherever it stood
                    // before.
                    expected.Add(go);
                    break;
                case 7 when isRoot:
                    // The range goes past the end on purpose. With 5 roots the index can be 6;
                    // once the object is taken out 4 remain, so it is clamped to 4, the last
                    // place.
                    int index = random.Range(0, expected.Count + 2);
                    go.transform.SetSiblingIndex(index);
                    expected.Remove(go);
                    expected.Insert(Math.Clamp(index, 0, expected.Count), go);
                    break;
                // Keeps at least two objects, so there is always one to pick; a destroyed one
                // leaves both lists and is not touched again.
                case 8 when isRoot && all.Count > 2:
                    EngineObject.DestroyImmediate(go);
                    all.Remove(go);
                    expected.Remove(go);
                    break;
                case 9 when isRoot:
                    Assert.Equal(expected.IndexOf(go), go.transform.GetSiblingIndex());
                    break;
            }
        }
        Assert.Equal(expected, SceneManager.GetActiveScene().GetRootGameObjects());
        var walked = new List<GameObject>();
        foreach (var root in SceneManager.GetActiveScene().Roots)
        {
            walked.Add(root);
        }
        Assert.Equal(expected, walked);
        Assert.Equal(expected.Count, SceneManager.GetActiveScene().Roots.Count);
    }

    [Fact]
    public void A_root_added_during_a_walk_of_the_roots_is_refused_as_a_list_refuses_it()
    {
        _ = new GameObject("a");
        _ = new GameObject("b");
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var root in SceneManager.GetActiveScene().Roots)
            {
                _ = new GameObject("added");
            }
        });
    }
}
