/*
 * Checks small pieces used around the map: the tiler that covers the ground with copies of a
 * sprite, the button look that switches between active and inactive, and the opening of web pages.
 * The first tests build a world by hand, set the component's fields and run a frame so that it
 * starts. The page tests replace the static StorePage.opener with a list, so addresses are
 * recorded instead of opened, and put it back in a finally block.
 */
using System.Numerics;
using Kestrune.Content.Art;
using Kestrune.Meta.Map;
using Kestrune.Platform;
using Kestrune.Tests.Platform.Storage;
using Kestrune.UI.Dialogs;
using Xunit;

namespace Kestrune.Tests.Meta.Map;

public class MapPiecesTests
{
    [Fact]
    public void GridTile_lays_four_copies_per_cell_edge_to_edge_around_the_parent()
    {
        var world = new World(1);
        var runner = new HeadlessRunner(world);
        var tile = world.CreateObject("Grass");
        var sr = tile.AddComponent<SpriteRenderer>();
        sr.sprite = Sprites.White;
        sr.size = new Vector2(2f, 1f);
        sr.color = new Vector4(0.5f, 1f, 0.5f, 1f);
        // The template is switched off, yet the copies must come out active.
        tile.SetActive(false);
        var parent = world.CreateObject("Ground");
        // A scaled parent shows that copies keep a local scale of one and are placed in the
        // parent's own units.
        parent.transform.localScale = new Vector3(2f, 2f, 1f);
        var grid = world.CreateObject("Tiler").AddComponent<GridTile>();
        grid.tile = tile;
        grid.parentTransform = parent.transform;
        grid.numRight = 2;
        grid.numTop = 3;
        runner.Frame();

        // Two cells to the right times three to the top, with four copies per cell, gives 24.
        Assert.Equal(24, grid.copies.Count);
        Assert.Equal(24, parent.transform.childCount);
        var positions = grid.copies.Select(c => (c.transform.localPosition.X, c.transform.localPosition.Y)).ToHashSet();
        // A tile is 2 wide and 1 high. The first centres lie half a tile from the middle, at 1 and
        // 0.5, and the next follow a whole tile further, mirrored to both sides. That makes 4 × 6
        // = 24 places for 24 copies, so no two share one.
        foreach (float x in new[] { -3f, -1f, 1f, 3f })
            foreach (float y in new[] { -2.5f, -1.5f, -0.5f, 0.5f, 1.5f, 2.5f })
                Assert.Contains((x, y), positions);
        foreach (var c in grid.copies)
        {
            Assert.Equal(Vector3.One, c.transform.localScale);
            Assert.True(c.activeInHierarchy);
            var r = c.GetComponent<SpriteRenderer>()!;
            Assert.Same(sr.sprite, r.sprite);
            Assert.Equal(sr.size, r.size);
            Assert.Equal(sr.color, r.color);
        }
    }

    [Fact]
    public void GridTile_without_a_picture_lays_nothing_and_says_so()
    {
        var world = new World(1);
        var runner = new HeadlessRunner(world);
        using var log = new LogCapture();
        var grid = world.CreateObject("Tiler").AddComponent<GridTile>();
        // This object has no sprite renderer, so there is no size to tile by; the grid stays empty
        // and logs why.
        grid.tile = world.CreateObject("Empty");
        grid.parentTransform = world.CreateObject("Ground").transform;
        grid.numRight = grid.numTop = 2;
        runner.Frame();
        Assert.Empty(grid.copies);
        Assert.Contains(log.Lines, l => l.Contains("no picture", StringComparison.Ordinal));
    }

    [Fact]
    public void CButton_switches_sprites_text_colour_and_clicks_together()
    {
        var world = new World(1);
        var runner = new HeadlessRunner(world);
        var go = world.CreateObject("Button");
        var a = go.AddComponent<UIImage>();
        var b = world.CreateObject("Icon", go.transform).AddComponent<UIImage>();
        var button = go.AddComponent<Button>();
        var text = world.CreateObject("Text", go.transform);
        var label = text.AddComponent<TextLabel>();
        // Four different sprites, so the identity checks below can tell a swapped pair from a
        // right one.
        var on1 = new Sprite(new Texture("on1", 1, 1));
        var on2 = new Sprite(new Texture("on2", 1, 1));
        var off1 = new Sprite(new Texture("off1", 1, 1));
        var off2 = new Sprite(new Texture("off2", 1, 1));
        var look = go.AddComponent<CButton>();
        // The three lists are matched by index: the first image takes the first sprite of either
        // list, the second image the second. Their order and length have to agree.
        look.images.AddRange(new[] { a, b });
        look.activeSprites.AddRange(new[] { on1, on2 });
        look.inactiveSprites.AddRange(new[] { off1, off2 });
        look.activeTextColor = new Vector4(1, 1, 1, 1);
        look.inActiveTextColor = new Vector4(0.5f, 0.5f, 0.5f, 1);
        look.button = button;
        look.buttonText = text;
        runner.Frame();
        Assert.True(look.IsActive());

        // One call changes the sprites, the text colour and whether the button can be clicked.
        look.SetActiveSprite(false);
        Assert.False(look.IsActive());
        Assert.False(button.interactable);
        Assert.Same(off1, a.sprite);
        Assert.Same(off2, b.sprite);
        Assert.Equal(look.inActiveTextColor, label.color);

        look.SetActiveSprite(true);
        Assert.True(button.interactable);
        Assert.Same(on1, a.sprite);
        Assert.Same(on2, b.sprite);
        Assert.Equal(look.activeTextColor, label.color);

        look.SetText("12");
        Assert.Equal("12", label.text);

        // without a clickable element or a text the look still changes
        look.button = null;
        look.buttonText = null;
        look.SetActiveSprite(false);
        look.SetText("ignored");
        // The image showed on1 before, so off1 proves the switch ran without a button; the label
        // keeps 12 because it is no longer linked.
        Assert.Same(off1, a.sprite);
        Assert.Equal("12", label.text);
    }

    [Fact]
    public void More_games_does_nothing_visible_without_an_address()
    {
        var opened = new List<string>();
        // The opener is static, so it is put back below even when an assertion fails; a later test
        // would otherwise write to this list.
        StorePage.opener = opened.Add;
        MoreGamesPage.address = "";
        try
        {
            using var log = new LogCapture();
            Assert.False(MoreGamesPage.Open());
            Assert.Empty(opened);
            Assert.Contains(log.Lines, l => l.Contains("No more-games page is configured", StringComparison.Ordinal));
        }
        finally
        {
            StorePage.opener = null;
        }
    }

    /// <summary>
    /// An address passes when it is absolute, uses http or https and names a host. A space or line
    /// break in it also refuses it, as does a leading dash, which a command could read as an
    /// option.
    /// </summary>
    [Theory]
    [InlineData("https://games.example/kestrune-studio", true)]
    [InlineData("http://games.example/more?from=kestrune&x=1", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://games.example/", false)]
    [InlineData("https://games.example/a b", false)]
    [InlineData("https://games.example/\n--help", false)]
    [InlineData("--help", false)]
    [InlineData("games.example", false)]
    [InlineData("https:///nohost", false)]
    public void More_games_opens_only_web_addresses_through_the_hosts_opener(string address, bool opens)
    {
        var opened = new List<string>();
        StorePage.opener = opened.Add;
        MoreGamesPage.address = address;
        try
        {
            Assert.Equal(opens, MoreGamesPage.Open());
            // A refused address does not reach the opener at all.
            Assert.Equal(opens ? 1 : 0, opened.Count);
            if (opens) Assert.StartsWith("http", opened[0], StringComparison.Ordinal);
        }
        finally
        {
            StorePage.opener = null;
            MoreGamesPage.address = "";
        }
    }

    [Fact]
    public void The_desktop_opens_a_page_with_xdg_open_and_the_address_as_its_only_argument()
    {
        // Full of characters a shell would act on, to show that they travel as plain text.
        const string address = "https://games.example/more?a=1&b=$(id);c=`id`|x";
        var psi = WebPage.DesktopStartInfo(address);
        Assert.Equal("xdg-open", psi.FileName);
        Assert.False(psi.UseShellExecute);
        // The address goes into ArgumentList, which hands it over as one argument without
        // splitting or quoting. Arguments has to stay empty, as a process cannot be started with
        // both filled.
        Assert.Equal("", psi.Arguments);
        var arg = Assert.Single(psi.ArgumentList);
        // Uri escapes some of these characters, such as the backtick and the bar, so the expected
        // value goes through the same conversion.
        Assert.Equal(new Uri(address).AbsoluteUri, arg);
        // The start information checks the address itself and throws, where MoreGamesPage.Open
        // returns false.
        Assert.Throws<ArgumentException>(() => WebPage.DesktopStartInfo("file:///etc/passwd"));
        Assert.Throws<ArgumentException>(() => WebPage.DesktopStartInfo("-x"));
    }
}
