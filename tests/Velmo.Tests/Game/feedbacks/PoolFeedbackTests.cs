/*
 * Checks the object pooler by itself and then the instantiate feedback, which can draw its copies
 * from such a pool or make a new one at each play. A copy's active flag is what marks it as taken:
 * the tests switch a copy on to keep it out of the pool and off to give it back. The feedback
 * reports each spawn through OnSpawn, with null when its pool has nothing to give.
 */
using System.Numerics;
using Velmo.Engine;
using Velmo.Feedbacks;
using Velmo.Plugins.Pool;
using Velmo.Tests.Engine;

namespace Velmo.Tests.Feedbacks;

public sealed class PoolFeedbackTests : IDisposable
{
    private readonly EngineTestKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// A template that builds an empty object. Each call makes a new one, so poolers meant to share
    /// must be given the same instance.
    /// </summary>
    private static ObjectTemplate Spark() => new("Spark", _ => { });

    [Fact]
    public void A_pooler_tops_up_a_shared_holder_hands_out_inactive_copies_and_grows_only_when_allowed()
    {
        // Guards against a shared pool being filled twice over, or a full pool handing out a copy still on show.
        var template = Spark();
        // Both objects are named Sparks, the name that the holder's own name is built from.
        // Filling is left to the explicit calls, so the pool of 5 exists before the second pooler
        // asks for 20.
        var first = _kit.Object("Sparks").AddComponent(new ObjectPooler { FillOnCreate = false, GameObjectToPool = template, PoolSize = 5, MutualizeWaitingPools = true });
        first.FillObjectPool();
        var second = _kit.Object("Sparks").AddComponent(new ObjectPooler { FillOnCreate = false, GameObjectToPool = template, PoolSize = 20, MutualizeWaitingPools = true, PoolCanExpand = false });
        second.FillObjectPool();
        Assert.Same(first.WaitingPool, second.WaitingPool);
        // The second fill adds only the 15 missing copies to the first 5; filling afresh would
        // give 25.
        Assert.Equal(20, second.m_Pool!.PooledGameObjects.Count);
        Assert.Equal("[SimpleObjectPooler] Sparks", second.WaitingPool!.Name);
        Assert.Equal("Spark-19", second.m_Pool.PooledGameObjects[^1].Name);

        var taken = new List<SceneObject>();
        for (var i = 0; i < 20; i++)
        {
            var copy = second.GetPooledGameObject()!;
            // Copies are handed out inactive, and one left inactive would be offered again, so
            // each must be switched on before the next is asked for.
            copy.SetActive(true);
            taken.Add(copy);
        }
        Assert.Equal(20, taken.Distinct().Count());
        Assert.Null(second.GetPooledGameObject());
        taken[3].SetActive(false);
        Assert.Same(taken[3], second.GetPooledGameObject());

        second.PoolCanExpand = true;
        // Takes the last idle copy out again, so the next request can only be met by growing the
        // pool from 20 to 21.
        taken[3].SetActive(true);
        Assert.NotNull(second.GetPooledGameObject());
        Assert.Equal(21, second.m_Pool.PooledGameObjects.Count);
    }

    [Fact]
    public void A_pooler_without_a_template_warns_at_each_attempt_and_hands_out_none()
    {
        // Guards against a pooler missing its template throwing instead of saying what is wrong.
        var pooler = _kit.Object("Empty").AddComponent(new ObjectPooler { FillOnCreate = false, PoolCanExpand = true });
        // Expansion is allowed here, so this also covers the growing path, which needs a template
        // too. Each call must log its own warning.
        Assert.Null(pooler.GetPooledGameObject());
        Assert.Null(pooler.GetPooledGameObject());
        Assert.Equal(2, _kit.Log.Count(l => l.Message == "The Empty ObjectPooler doesn't have any GameObjectToPool defined."));
    }

    [Fact]
    public void The_instantiate_feedback_places_copies_by_mode_reuses_its_pool_and_reports_an_empty_one()
    {
        // Guards against pooled effects spawning at the wrong place, a reused copy losing its turn, or an empty pool going unreported.
        var spawned = new List<SceneObject?>();
        // With Script mode the position given to Play is used, plus the offset: (5, 0, 0) and (0,
        // 1, 0) give (5, 1, 0). The pool size of 1 lets a second play find it empty.
        var feedback = new VelmoFeedbackInstantiateObject
        {
            GameObjectToInstantiate = Spark(),
            PositionMode = VelmoFeedbackInstantiateObject.PositionModes.Script,
            m_RotationMode = VelmoFeedbackInstantiateObject.RotationModes.WorldPosition,
            m_TargetRotation = new Vector3(0f, 90f, 0f),
            VfxPositionOffset = new Vector3(0f, 1f, 0f),
            VfxCreateObjectPool = true,
            VfxObjectPoolSize = 1,
        };
        feedback.OnSpawn += spawned.Add;
        var player = _kit.Object("player").AddComponent<FeedbackPlayer>().Add(feedback);
        // The pool is built here, before any play, which is why the next line can already read its
        // holder.
        player.Initialize();
        Assert.Equal(VelmoFeedbackInstantiateObject.DefaultPoolName, feedback._objectPool!.WaitingPool!.Name);

        player.Play(new Vector3(5f, 0f, 0f), 1f);
        var copy = spawned.Single()!;
        Assert.Equal(new Vector3(5f, 1f, 0f), copy.Transform.Position);
        Assert.True(copy.ActiveSelf);

        player.Play(Vector3.Zero, 1f);
        // The only copy is still active, so this play spawns nothing, but OnSpawn must still run
        // and pass null.
        Assert.Null(spawned[^1]);

        copy.SetActive(false);
        player.Play(Vector3.Zero, 1f);
        Assert.Same(copy, spawned[^1]);
        // The rotation adds to what the reused copy already has: 0 to 90, then 180. The play that
        // found the pool empty turns nothing. The absolute value accepts -180 as the same angle.
        Assert.Equal(180f, MathF.Abs(copy.Transform.EulerAngles.Y), 1); // turned by 90 degrees twice
    }

    [Fact]
    public void Without_a_pool_the_feedback_spawns_a_new_copy_under_its_parent_each_play()
    {
        // Guards against unpooled effects landing at the top of the scene when the designer gave a parent.
        var parent = _kit.Object("parent").Transform;
        parent.Position = new Vector3(2f, 0f, 0f);
        var feedback = new VelmoFeedbackInstantiateObject { GameObjectToInstantiate = Spark(), m_Parent = parent, PositionMode = VelmoFeedbackInstantiateObject.PositionModes.LocalPosition };
        var player = _kit.Object("player").AddComponent<FeedbackPlayer>().Add(feedback);
        player.Play();
        // The field is overwritten by each play, so the first copy is kept here for the
        // comparisons below.
        var a = feedback._newGameObject;
        player.Play();
        Assert.NotSame(a, feedback._newGameObject);
        Assert.Equal(2, parent.ChildCount);
        // With no offset set, the copy sits at its parent's position, (2, 0, 0), and not at the
        // origin of the scene.
        Assert.Equal(new Vector3(2f, 0f, 0f), a!.Transform.Position);
    }
}
