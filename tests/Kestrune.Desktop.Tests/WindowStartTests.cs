/*
 * Checks how WindowStart orders and reports its work by handing it small delegates in place of the
 * real store and scene builder. The first delegate stands for opening the store and the second
 * builds the world; the tests await the Settings and Scene tasks to see what ran and what was
 * thrown. The last test calls ReadShownPictures directly on a world whose textures record when
 * their pixels are asked for.
 */
using Kestrune.Platform;
using Xunit;

namespace Kestrune.Desktop.Tests;

/// <summary>The window's start on a worker: the store and the window's settings first, then the first scene and its pictures.</summary>
public class WindowStartTests
{
    [Fact]
    public async Task A_store_that_cannot_open_fails_the_settings_and_no_scene_is_built()
    {
        bool built = false;
        // The store's exception has to come out of both tasks, while the flag proves that the
        // second delegate did not run.
        var start = new WindowStart(() => throw new IOException("disk gone"), () => { built = true; return new World(1); });
        var e = await Assert.ThrowsAsync<IOException>(() => start.Settings);
        Assert.Equal("disk gone", e.Message);
        await Assert.ThrowsAsync<IOException>(() => start.Scene);
        Assert.False(built);
    }

    [Fact]
    public async Task The_scene_is_built_after_the_settings_are_read_and_what_building_threw_reaches_the_window()
    {
        var order = new List<string>();
        // The delegates may run on a worker, hence the lock; the list is read once both tasks have
        // finished.
        var start = new WindowStart(() => { lock (order) order.Add("store"); }, () =>
        {
            lock (order) order.Add("scene");
            throw new InvalidOperationException("no level");
        });
        await start.Settings;
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => start.Scene);
        Assert.Equal("no level", e.Message);
        Assert.Equal(new[] { "store", "scene" }, order);
        // a run that keeps nothing has nothing to read and still builds its scene
        var bench = new WindowStart(null, () => new World(2));
        Assert.Equal(default, await bench.Settings);
        Assert.NotNull(await bench.Scene);
    }

    [Fact]
    public void The_pictures_of_what_shows_are_read_and_those_of_hidden_things_are_left_for_later()
    {
        var world = new World(1).MakeCurrent();
        var asked = new List<string>();
        // The pixel callback notes its name when run, so the list shows which pictures were read
        // and in what order.
        Sprite Deferred(string name) => new(new Texture(name, 2, 2, () => { asked.Add(name); return new uint[4]; }));

        var ball = world.CreateObject("ball").AddComponent<SpriteRenderer>();
        ball.sprite = Deferred("ball");
        ball.shadow = Deferred("shadow");
        var button = world.CreateObject("button").AddComponent<UIImage>();
        button.sprite = Deferred("button");
        var hidden = world.CreateObject("dialog");
        hidden.AddComponent<UIImage>().sprite = Deferred("dialog");
        hidden.SetActive(false);
        var off = world.CreateObject("off").AddComponent<SpriteRenderer>();
        off.sprite = Deferred("off");
        off.enabled = false;
        // A renderer without a sprite has to be passed over without an exception.
        world.CreateObject("empty").AddComponent<SpriteRenderer>();

        WindowStart.ReadShownPictures(world);
        Assert.Equal(new[] { "ball", "shadow", "button" }, asked);
        Assert.True(ball.sprite.texture.hasPixels);
        Assert.False(hidden.GetComponent<UIImage>()!.sprite!.texture.hasPixels);
    }
}
