/*
 * Checks the UI art that UiArt.Register puts into a world's assets: sprite pixels, slicing
 * borders, icon names and the prefabs for toasts, flying icons and pop-ups. Tests of sprites and
 * images use one shared world. Tests that instantiate prefabs build their own world, make it
 * current and register the art before loading, so that stepping and destroying objects stays apart
 * from the rest. The pop-up and toast tests then step at 60 frames a second until the object has
 * removed itself.
 */
using System.Numerics;
using Corvalune.Art;
using Corvalune.Content;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Ui;
using Corvalune.Ui;

namespace Corvalune.Tests.Ui;

public class UiArtTests
{
    /// <summary>
    /// Built once for the class. Tests may add canvases and images to it but do not step it, so the
    /// loaded sprites can be reused by each theory case.
    /// </summary>
    private static readonly World Shared = CreateWorld();

    /// <summary>
    /// Each catalogue path becomes a test case of its own, so a sprite added to UiArt.SpritePaths
    /// is covered without a change here.
    /// </summary>
    public static TheoryData<string> SpritePaths => new(UiArt.SpritePaths);

    private static World CreateWorld()
    {
        var world = new World();
        UiArt.Register(world);
        return world;
    }

    [Theory]
    [MemberData(nameof(SpritePaths))]
    public void Every_sprite_loads_with_soft_edges_and_no_dark_fringe(string path)
    {
        var sprite = Shared.assets.Load<Sprite>(path);
        Assert.NotNull(sprite);
        var t = sprite!.texture;
        Assert.Equal(FilterMode.Bilinear, t.filterMode);
        if (path == AssetPaths.Ui.LaunchBackdrop)
        {
            // An opaque picture: no edges to soften.
            return;
        }
        int partial = 0;
        float worstFringe = 0f;
        for (int y = 0; y < t.height; y++)
        {
            for (int x = 0; x < t.width; x++)
            {
                var c = t.GetPixel(x, y);
                if (c.a > 0.02f && c.a < 0.98f)
                {
                    partial++;
                }
                // Bilinear filtering blends colour from clear texels too, so their hidden colour
                // matters. The score is the largest difference in a single channel: a clear black
                // texel beside one of (1, 0.8, 0.2) would score 1, far over the limit of 0.3.
                // Clear texels with no visible neighbour are passed over.
                if (c.a < 0.02f && StrongestNeighbour(t, x, y) is { } n)
                {
                    // A clear texel beside the shape carries the shape's colour, so filtering mixes in no black.
                    worstFringe = MathF.Max(worstFringe, MathF.Max(MathF.Abs(c.r - n.r), MathF.Max(MathF.Abs(c.g - n.g), MathF.Abs(c.b - n.b))));
                }
            }
        }
        Assert.True(partial > 0, "no anti-aliased texels");
        Assert.True(worstFringe < 0.3f, $"a clear texel beside the shape differs from it by {worstFringe}");
    }

    [Fact]
    public void Sliced_sprites_keep_a_middle_to_stretch_and_others_have_no_border()
    {
        foreach (var path in UiArt.SpritePaths)
        {
            var sprite = Shared.assets.Load<Sprite>(path)!;
            var b = UiArt.BorderOf(path);
            if (!UiArt.IsSliced(path))
            {
                Assert.Equal(Vector4.Zero, b);
                continue;
            }
            // X and Z are the borders across the width, Y and W those across the height. The
            // strict comparison keeps some of the sprite between them; borders that met would
            // leave nothing to stretch.
            Assert.True(b.X + b.Z < sprite.rect.width && b.Y + b.W < sprite.rect.height, path);
        }
    }

    [Fact]
    public void An_image_is_drawn_sliced_with_the_catalogue_border_exactly_when_its_sprite_is_sliced()
    {
        var canvas = UiFactory.CreateCanvas(Shared).transform;
        foreach (var path in UiArt.SpritePaths)
        {
            var image = UiFactory.CreateImage("Probe", canvas);
            UiStyle.SetSprite(image, path);
            // Type and border are checked together, since SetSprite has to take both from the
            // catalogue for the path it is given.
            Assert.Equal(UiArt.IsSliced(path) ? UiImageType.Sliced : UiImageType.Simple, image.imageType);
            Assert.Equal(UiArt.BorderOf(path), image.border);
        }
    }

    [Fact]
    public void Icons_are_96_reference_pixels_and_the_settings_names_share_the_icons()
    {
        var image = UiStyle.CreateIcon("Coin", UiFactory.CreateCanvas(Shared).transform, AssetPaths.Ui.IconCoin);
        Assert.Equal(new Vector2(96f, 96f), image.nativeSize);
        // Both paths must give the very same sprite object, not just an equal picture. The paths
        // in the loop below only have to load.
        Assert.Same(Shared.assets.Load<Sprite>(AssetPaths.Ui.IconSoundOff), Shared.assets.Load<Sprite>("Textures/UI/Settings/sound_close"));
        Assert.Same(Shared.assets.Load<Sprite>(AssetPaths.Ui.IconVibrationOn), Shared.assets.Load<Sprite>("Textures/UI/Settings/vibration"));
        foreach (var path in new[] { "Textures/UI/Settings/sound", "Textures/UI/Settings/vibration_close", "Textures/UI/General/coin", "Textures/UI/General/life", "Textures/UI/Shop/coin_100", "Textures/UI/Shop/coin_1100", "Textures/UI/Shop/life_1", "Textures/UI/Shop/skin_frame" })
        {
            Assert.NotNull(Shared.assets.Load<Sprite>(path));
        }
    }

    [Fact]
    public void Toast_panel_has_its_text_child_and_removes_itself()
    {
        var world = new World();
        world.MakeCurrent();
        UiArt.Register(world);
        var canvas = UiFactory.CreateCanvas(world);
        var panel = world.Instantiate(world.assets.Load<Prefab>(AssetPaths.Ui.ToastPanel)!, canvas.transform);
        Assert.NotNull(panel.transform.Find("Text")?.gameObject.GetComponent<UiText>());
        Assert.True(panel.GetComponent<TextEffect>()!.enableAutoDestroy);
        var group = panel.GetComponent<UiCanvasGroup>()!;
        // The extra 0.1 s gives six frames of slack beyond the toast's duration for it to be
        // removed.
        int frames = (int)((UiArt.ToastDuration + 0.1f) * 60f);
        for (int i = 0; i < frames; i++)
        {
            world.Step(1f / 60f);
            // At the halfway point the panel must be fully opaque and at full size, so any
            // entrance is over and any exit has not yet begun.
            if (i == frames / 2)
            {
                Assert.Equal(1f, group.alpha);
                Assert.Equal(Vector3.One, panel.transform.localScale);
            }
        }
        Assert.True(panel.isDestroyed);
    }

    [Theory]
    [InlineData(AssetPaths.Ui.FlyingCoin, AssetPaths.Ui.IconCoin)]
    [InlineData(AssetPaths.Ui.FlyingLife, AssetPaths.Ui.IconLife)]
    public void Flying_icons_are_images_of_the_coin_and_the_heart(string prefabPath, string spritePath)
    {
        var world = new World();
        world.MakeCurrent();
        UiArt.Register(world);
        var icon = world.Instantiate(world.assets.Load<Prefab>(prefabPath)!);
        var image = icon.GetComponent<UiImage>()!;
        Assert.Same(world.assets.Load<Sprite>(spritePath), image.sprite);
        // An icon that took raycasts could catch presses meant for the controls it passes over.
        Assert.False(image.raycastTarget);
    }

    [Theory]
    [InlineData(UiAnimations.GainScoreEffectText)]
    [InlineData(UiAnimations.GainScoreComboEffectText)]
    [InlineData(UiAnimations.GainScoreMultiEffectText)]
    public void Score_pop_ups_play_their_state_where_they_were_put_and_remove_themselves(string state)
    {
        var world = new World();
        world.MakeCurrent();
        UiArt.Register(world);
        var canvas = UiFactory.CreateCanvas(world);
        var popUp = world.Instantiate(world.assets.Load<Prefab>(AssetPaths.Ui.GainScoreEffectText)!);
        popUp.transform.SetParent(canvas.transform, true);
        // Placed after the parent is set, so this is the final position on screen. The loop
        // requires the root to stay here on each step; the changing alpha is read from the text on
        // its first child.
        popUp.transform.position = new Vector3(300f, 700f, 0f);
        var text = popUp.transform.GetChild(0).gameObject.GetComponent<UiText>()!;
        text.text = "+10";
        popUp.GetComponent<Animator>()!.Play(state);
        // Collects which answers to "nearly opaque?" have occurred. Both must turn up, so the text
        // has to be clearly visible at some time and faded at another.
        var seen = new HashSet<bool>();
        // Ninety frames are 1.5 seconds, the most a pop-up may take to remove itself.
        for (int i = 0; i < 90 && !popUp.isDestroyed; i++)
        {
            world.Step(1f / 60f);
            Assert.Equal(new Vector3(300f, 700f, 0f), popUp.transform.position);
            seen.Add(text.color.a > 0.9f);
        }
        Assert.True(popUp.isDestroyed);
        Assert.Contains(true, seen);
        Assert.Contains(false, seen);
    }

    [Fact]
    public void Miss_pop_up_says_miss_drops_fades_and_removes_itself()
    {
        var world = new World();
        world.MakeCurrent();
        UiArt.Register(world);
        var canvas = UiFactory.CreateCanvas(world);
        var miss = world.Instantiate(world.assets.Load<Prefab>(AssetPaths.Ui.MissScoreEffectText)!, canvas.transform);
        miss.transform.position = new Vector3(500f, 900f, 0f);
        // Here the text sits on the prefab's root, unlike the score pop-ups, where it is on the
        // first child.
        var text = miss.GetComponent<UiText>()!;
        Assert.Equal(UiArt.MissText, text.text);
        for (int i = 0; i < 40; i++)
        {
            world.Step(1f / 60f);
        }
        // After 40 frames, about 0.67 s, it must have dropped more than 50 from 900 and begun to
        // fade. Twenty more make one second, by which time it must be gone.
        Assert.True(miss.transform.position.Y < 850f);
        Assert.True(text.color.a < 1f);
        for (int i = 0; i < 20; i++)
        {
            world.Step(1f / 60f);
        }
        Assert.True(miss.isDestroyed);
    }

    /// <summary>
    /// Returns the most opaque texel in the 3 by 3 block around the point, or null when none has an
    /// alpha above 0.3. The block includes the centre, but the caller only asks about texels with
    /// an alpha under 0.02, so the centre cannot be chosen. On a tie the first one scanned is kept.
    /// </summary>
    private static Color? StrongestNeighbour(Texture2D t, int x, int y)
    {
        Color? best = null;
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx;
                int ny = y + dy;
                // The cast turns a negative index into a huge number (-1 becomes 4294967295), so
                // one comparison rejects both ends and texels on the border are read without
                // leaving the texture.
                if ((uint)nx < (uint)t.width && (uint)ny < (uint)t.height)
                {
                    var c = t.GetPixel(nx, ny);
                    if (c.a > 0.3f && (best is null || c.a > best.Value.a))
                    {
                        best = c;
                    }
                }
            }
        }
        return best;
    }
}
