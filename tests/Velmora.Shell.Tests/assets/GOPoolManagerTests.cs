/*
 * Checks the pools that hold idle scene objects for reuse: one list of sprites, and unit figures
 * grouped by animation id. The pools are static and outlive a test, so both are emptied before and
 * after each one.
 */
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Assets;

public sealed class GOPoolManagerTests : IDisposable
{
    private readonly ShellRun _run = new(loadStartScene: false);

    public GOPoolManagerTests()
    {
        GOPoolManager.spritePool.Clear();
        GOPoolManager.animatorPool.Clear();
    }

    public void Dispose()
    {
        GOPoolManager.spritePool.Clear();
        GOPoolManager.animatorPool.Clear();
        _run.Dispose();
    }

    [Fact]
    public void A_pooled_sprite_comes_back_active_and_an_empty_pool_makes_a_child_of_the_parent()
    {
        var parent = new SceneObject("tiles");
        var tile = new SceneObject("tile");

        GOPoolManager.AddSpriteGO(tile);
        Assert.False(tile.ActiveSelf);
        var reused = GOPoolManager.GetIdleSprite(parent.Transform);
        // The pool is empty again after the first get, so this call has to create an object.
        var created = GOPoolManager.GetIdleSprite(parent.Transform);

        Assert.Same(tile, reused);
        Assert.True(tile.ActiveSelf);
        Assert.NotSame(tile, created);
        Assert.Same(parent.Transform, created.Transform.Parent);
    }

    [Fact]
    public void A_destroyed_first_entry_is_never_handed_out_and_stays_in_place()
    {
        var parent = new SceneObject("tiles");
        var dead = new SceneObject("dead");
        var live = new SceneObject("live");
        GOPoolManager.AddSpriteGO(dead);
        GOPoolManager.AddSpriteGO(live);
        // The dead object stays first in the list. Only that entry is looked at, so the live one
        // behind it is not handed out either and a new object is made.
        EngineObject.DestroyImmediate(dead);

        var got = GOPoolManager.GetIdleSprite(parent.Transform);

        Assert.NotSame(dead, got);
        Assert.NotSame(live, got);
        Assert.Equal([dead, live], GOPoolManager.spritePool);
    }

    [Fact]
    public void Unit_figures_are_pooled_by_animation_id_first_in_first_out()
    {
        var first = new SceneObject("first");
        var second = new SceneObject("second");

        Assert.Null(GOPoolManager.GetIdleUnitSprite(7));
        GOPoolManager.AddUnitSpriteGO(first, 7);
        GOPoolManager.AddUnitSpriteGO(second, 7);
        // Adding null must not throw, and the third get below still ends with null.
        GOPoolManager.AddUnitSpriteGO(null, 7);

        Assert.Null(GOPoolManager.GetIdleUnitSprite(8));
        var got = GOPoolManager.GetIdleUnitSprite(7);
        Assert.Same(first, got);
        // A unit figure comes back inactive, unlike a sprite, so the caller has to activate it.
        Assert.False(got!.ActiveSelf);
        Assert.Same(second, GOPoolManager.GetIdleUnitSprite(7));
        Assert.Null(GOPoolManager.GetIdleUnitSprite(7));
    }
}
