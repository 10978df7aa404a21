/*
 * Checks what the avatar's death leaves behind: the object that hit it is marked, gains stop,
 * pop-ups are hidden, and the game-over panel opens after a pause. The helpers build the two kinds
 * of killer, a wrong-coloured item and a tunnel whose wall is a child object. The player keeps the
 * killer in killedBy, and a DeathMark component on it flashes its materials and shows a ring. A
 * revive undoes all of that over a few steps, and a hit on a protected avatar never starts it.
 */
using Corvalune.Art;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Fx;

namespace Corvalune.Tests.Player;

public class PlayerDeathTests
{
    private static SceneObject WrongItem(PlayerRig rig)
    {
        // Item-2 stands in when the avatar is Item-1. For every other colour Item-1 is already a
        // mismatch.
        var item = rig.Thing(rig.skin.name == "Item-1" ? "Item-2" : "Item-1", "Item");
        new SceneObject("Sprite", rig.world).transform.SetParent(item.transform, false);
        item.transform.GetChild(0).gameObject.AddComponent<SpriteRenderer>();
        return item;
    }

    // A tunnel's wall is the part tagged "Block"; the whole tunnel is what hit.
    private static (SceneObject wall, SceneObject fixture) TunnelWall(PlayerRig rig)
    {
        var tunnel = rig.Thing("Tunnel", "Tunnel");
        var wall = new SceneObject("Walls", rig.world) { tag = "Block" };
        wall.transform.SetParent(tunnel.transform, false);
        var model = new SceneObject("Model", rig.world);
        model.transform.SetParent(tunnel.transform, false);
        var mesh = model.AddComponent<MeshRenderer>();
        mesh.materials = new[] { new Material("TunnelWall", Color.gray) };
        return (wall, tunnel);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void What_hit_is_marked_and_nothing_scores_pays_or_pops_up_after_the_killing_contact(bool byTunnel)
    {
        using var rig = new PlayerRig();
        rig.ScoreItems(6);
        // A pop-up and the praise are still playing when the avatar is hit.
        Assert.Contains(rig.ui.gameEffectPanel!.transform.GetChildrenSnapshot(), c => c.gameObject.activeSelf);
        // These totals are taken just before the hit, and the later checks expect them unchanged
        // after further contacts.
        int score = rig.gm.score;
        int coins = rig.gm.coin;
        int popUps = rig.effects.numGainScoreEffects + rig.effects.numMultiScoreEffects + rig.effects.numMissScoreEffects;
        int praise = rig.effects.numHonourTexts;

        SceneObject killer;
        if (byTunnel)
        {
            var (wall, fixture) = TunnelWall(rig);
            rig.Touch(wall);
            killer = fixture;
        }
        else
        {
            killer = WrongItem(rig);
            rig.Touch(killer);
        }
        // The same step's other contacts: an item of its colour, a coin, the row's score and its end.
        rig.Touch(rig.Thing(rig.skin.name, "Item"));
        rig.Touch(rig.Thing("Coin3D", "Coin"));
        rig.Touch(rig.Thing("Score", "Score"));
        rig.CloseRow(rig.skin.name + ",Item-3");

        Assert.Same(killer, rig.player.killedBy);
        Assert.NotNull(killer.GetComponent<DeathMark>());
        Assert.Equal((score, coins), (rig.gm.score, rig.gm.coin));
        Assert.Equal(popUps, rig.effects.numGainScoreEffects + rig.effects.numMultiScoreEffects + rig.effects.numMissScoreEffects);
        Assert.Equal(praise, rig.effects.numHonourTexts);
        Assert.DoesNotContain(rig.ui.gameEffectPanel!.transform.GetChildrenSnapshot(), c => c.gameObject.activeSelf);
        Assert.Equal(0f, rig.ui.honourText!.color.a);

        // The view holds on the mark before the panel opens, and it flashes all the while.
        rig.Wait(PlayerArt.DeathSeconds - 0.3f);
        Assert.False(rig.ui.isGameOverShown);
        Assert.NotNull(killer.transform.Find(DeathMark.RingName));
        rig.Wait(0.4f);
        Assert.True(rig.ui.isGameOverShown);
        Assert.NotNull(killer.GetComponent<DeathMark>());
    }

    [Fact]
    public void The_flash_works_on_its_own_materials_and_a_revive_clears_the_mark()
    {
        using var rig = new PlayerRig(prefs: s => s.SetInt("PLAYER_NUM_LIFE", 1));
        var (wall, tunnel) = TunnelWall(rig);
        var renderer = tunnel.transform.Find("Model")!.gameObject.GetComponent<MeshRenderer>()!;
        // Kept from before the hit, so the test can tell a replaced material from a changed one.
        // Other objects may use this material, so its emission has to stay black while the copy
        // glows.
        var shared = renderer.materials[0];
        rig.Touch(wall);
        rig.Step(3);
        Assert.NotSame(shared, renderer.materials[0]);
        Assert.Equal(Color.black, shared.emission);
        Assert.NotEqual(Color.black, renderer.materials[0].emission);

        rig.Wait(PlayerArt.DeathSeconds);
        rig.ui.StartSequence(rig.ui.ReviveLife(0));
        // The revive clears in stages: after two steps killedBy is null and the shared material is
        // back, and one step later the component and its ring are gone.
        rig.Step(2);
        Assert.Null(rig.player.killedBy);
        Assert.Same(shared, renderer.materials[0]);
        rig.Step();
        Assert.Null(tunnel.GetComponent<DeathMark>());
        Assert.Null(tunnel.transform.Find(DeathMark.RingName));
        // Alive again, the avatar scores.
        int score = rig.gm.score;
        rig.ScoreItems(1);
        Assert.Equal(score + 1, rig.gm.score);
    }

    [Fact]
    public void A_hit_while_protected_marks_nothing()
    {
        using var rig = new PlayerRig();
        rig.player.canDamage = false;
        var item = WrongItem(rig);
        rig.Touch(item);
        Assert.Null(rig.player.killedBy);
        Assert.Null(item.GetComponent<DeathMark>());
        // The avatar still scores, so the ignored contact did not leave it half dead.
        rig.ScoreItems(1);
        Assert.Equal(1, rig.gm.score);
    }
}
