using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Session;

namespace Corvalune.Player;

// The two exchangeable pieces of the avatar's look: the skin (body and colour) and the tail.
public sealed partial class PlayerController
{
    /// <summary>Puts on the skin <paramref name="avatarName"/> in the starting colour.</summary>
    public void updateAvatarSkin(string avatarName)
    {
        if (skin != null)
        {
            // Untagged at once, so lookups by tag in this frame already find the new skin.
            skin.tag = "Untagged";
            Destroy(skin);
            skin = null;
        }
        var prefab = world.assets.Load<Prefab>(AssetPaths.Player.SkinPrefabFolder + avatarName);
        var holder = child("Skin");
        if (prefab == null || holder == null)
        {
            return;
        }
        skin = world.Instantiate(prefab);
        var stored = skin.transform.localPosition;
        skin.transform.SetParent(holder.transform, false);
        skin.transform.localPosition = stored;
        skin.tag = "Skin";
        skin.name = "Item-" + GameManager.initAvatarIndex;
        var renderer = skin.GetComponent<SpriteRenderer>();
        if (renderer != null)
        {
            renderer.sprite = world.assets.Load<Sprite>(AssetPaths.Player.SkinSprite(avatarName, GameManager.initAvatarIndex));
        }
    }

    /// <summary>Puts on the tail <paramref name="tailName"/>; it shows from the next frame of play.</summary>
    public void updateTailSkin(string tailName)
    {
        if (tail != null)
        {
            Destroy(tail);
            tail = null;
        }
        var prefab = world.assets.Load<Prefab>(AssetPaths.Player.TailPrefabFolder + tailName);
        var holder = child("Tail");
        if (prefab != null && holder != null)
        {
            tail = world.Instantiate(prefab);
            var stored = tail.transform.localPosition;
            tail.transform.SetParent(holder.transform, false);
            tail.transform.localPosition = stored;
            tail.name = tailName;
        }
        holder?.SetActive(false);
    }
}
