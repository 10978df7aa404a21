using System.Globalization;
using System.Numerics;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Session;

namespace Corvalune.Track;

/// <summary>Cell building: what each lane code of a row puts on the road.</summary>
public sealed partial class ItemManager
{
    /// <summary>Builds the objects of one lane cell as children of <paramref name="itemRow"/>.</summary>
    public void addItemCell(SceneObject itemRow, int col, string cellData)
    {
        if (cellData.Length == 0)
        {
            return;
        }
        var parts = cellData.Split('-');
        float laneX = itemPosXRange.min + (col * itemDisX);
        switch (parts[0])
        {
            case "Start":
                AddCell(itemRow, AssetPaths.Course.StartPoint, 0, "StartPoint", "StartPoint");
                break;
            case "Finish":
                AddCell(itemRow, AssetPaths.Course.FinishPoint, 0, "FinishPoint", "FinishPoint");
                break;
            case "Coin":
                AddCell(itemRow, AssetPaths.Course.Coin, laneX, "Coin", "Coin");
                break;
            case "Item" when parts.Length > 1 && TryInt(parts[1], out int n):
                AddItem(itemRow, laneX, n);
                break;
            case "Switch" when parts.Length > 1:
                if (TryInt(parts[1], out int colour))
                {
                    AddCell(itemRow, AssetPaths.Course.Switch(colour), laneX, "Switch-" + colour, "Switch");
                }
                else
                {
                    AddCell(itemRow, AssetPaths.Course.SwitchRandom, laneX, "Switch-?", "Switch");
                }
                break;
            case "Tunnel" when parts.Length > 1 && TryReal(parts[1], out float x):
                AddTunnel(itemRow, col, x, withBlock: false);
                break;
            case "TunnelWithBlock" when parts.Length > 1 && TryReal(parts[1], out float x):
                var tunnel = AddTunnel(itemRow, col, x, withBlock: true);
                if (tunnel is not null)
                {
                    AddSideBlocks(itemRow, col, x);
                }
                break;
            case "Move" when parts.Length > 1:
                AddMovingCell(itemRow, col, laneX, parts);
                break;
        }
    }

    /// <summary>Adds the row's invisible closing area, 2 units past its objects and across the whole road.</summary>
    public void addPostScoreArea(SceneObject parent, string data)
    {
        var area = Place(parent, AssetPaths.Course.PostScoreArea, new Vector3(0, 0.5f, 2), "PostScoreArea", "PostScoreArea");
        if (area is null)
        {
            return;
        }
        area.transform.localScale = new Vector3(8, 1, 0.5f);
        var item = area.GetComponent<PostScoreItem>() ?? area.AddComponent<PostScoreItem>();
        item.data = data;
    }

    /// <summary>Applies the planet theme's tunnel colour: on "Xmas" the body of the model turns fully transparent.</summary>
    public void updateTunnelThemeColor(SceneObject? item)
    {
        var gm = GameManager.instance;
        if (item is null || gm is null || GameManager.initPlanet < 0 || GameManager.initPlanet >= gm.planetList.Count)
        {
            return;
        }
        if (gm.planetList[GameManager.initPlanet] != "Xmas")
        {
            return;
        }
        var renderer = item.transform.Find("Model")?.gameObject.GetComponent<MeshRenderer>();
        if (renderer is null || renderer.materials.Length == 0)
        {
            return;
        }
        // Materials are shared by every instance of the asset: change a copy.
        var materials = (Material[])renderer.materials.Clone();
        var body = materials[0].Clone();
        body.color = new Color(0, 0, 0, 0);
        body.blendMode = BlendMode.Transparent;
        materials[0] = body;
        renderer.materials = materials;
    }

    private void AddMovingCell(SceneObject itemRow, int col, float laneX, string[] parts)
    {
        float defaultSpeed = GameManager.instance?.MOVEABLE_DEFAULT_SPEED ?? 5f;
        var pieces = parts.Length > 2 ? parts[2].Split('|') : Array.Empty<string>();
        switch (parts[1])
        {
            case "Item":
            {
                if (pieces.Length == 0 || !TryInt(pieces[0], out int n))
                {
                    return;
                }
                float speed = defaultSpeed;
                if (pieces.Length >= 2 && !TryReal(pieces[1], out speed))
                {
                    return;
                }
                Slide(AddItem(itemRow, laneX, n), speed, ROAD_ITEM_WIDTH);
                break;
            }
            case "Coin":
            {
                float speed = defaultSpeed;
                if (pieces.Length >= 2 && !TryReal(pieces[1], out speed))
                {
                    return;
                }
                Slide(AddCell(itemRow, AssetPaths.Course.Coin, laneX, "Coin", "Coin"), speed, ROAD_ITEM_WIDTH);
                break;
            }
            case "Tunnel":
            {
                if (pieces.Length == 0 || !TryReal(pieces[0], out float x))
                {
                    return;
                }
                float speed = defaultSpeed;
                if (pieces.Length >= 2 && !TryReal(pieces[1], out speed))
                {
                    return;
                }
                Slide(AddTunnel(itemRow, col, x, withBlock: true), speed, TUNNEL_WIDTH);
                break;
            }
        }
    }

    private SceneObject? AddItem(SceneObject itemRow, float x, int colour)
    {
        var item = AddCell(itemRow, AssetPaths.Course.Item, x, "Item-" + colour, "Item");
        var sprite = item?.transform.Find("Sprite")?.gameObject.GetComponent<SpriteRenderer>();
        if (sprite is not null)
        {
            string skin = GameManager.instance?.currItemSkinName ?? "";
            sprite.sprite = world.assets.Load<Sprite>(AssetPaths.Course.ItemSprite(skin, colour));
        }
        return item;
    }

    private SceneObject? AddTunnel(SceneObject itemRow, int col, float x, bool withBlock)
    {
        // A tunnel off the road is no tunnel; its side blocks would stretch for miles.
        if (x + col < 0 || x + col > MAX_ITEM_PER_ROW)
        {
            return null;
        }
        float left = itemPosXRange.min - (itemDisX / 2);
        float tx = left + ((x + col) * itemDisX);
        var tunnel = AddCell(itemRow, AssetPaths.Course.Tunnel, tx, "Tunnel", "Tunnel");
        if (tunnel is null)
        {
            return null;
        }
        updateTunnelThemeColor(tunnel);
        if (withBlock && tunnel.transform.childCount > 0)
        {
            tunnel.transform.GetChild(0).gameObject.tag = "Block";
        }
        return tunnel;
    }

    private void AddSideBlocks(SceneObject itemRow, int col, float x)
    {
        float left = itemPosXRange.min - (itemDisX / 2);
        float right = itemPosXRange.max + (itemDisX / 2);
        float b = x + col;
        float tx = left + (b * itemDisX);
        if (b > 1)
        {
            float w = tx - (TUNNEL_WIDTH / 2) - left;
            AddBlock(itemRow, left + (w / 2), w);
        }
        if (b < 3)
        {
            float w = right - (tx + (TUNNEL_WIDTH / 2));
            AddBlock(itemRow, tx + (TUNNEL_WIDTH / 2) + (w / 2), w);
        }
    }

    private void AddBlock(SceneObject itemRow, float centreX, float width)
    {
        var block = AddCell(itemRow, AssetPaths.Course.TunnelBlock, centreX, "TunnelBlock", "Tunnel", themed: true);
        if (block is null)
        {
            return;
        }
        var s = block.transform.localScale;
        block.transform.localScale = new Vector3(width / ROAD_FULL_WIDTH, s.Y, s.Z);
        if (block.transform.childCount > 0)
        {
            block.transform.GetChild(0).gameObject.tag = "Block";
        }
    }

    private SceneObject? AddCell(SceneObject itemRow, string assetPath, float x, string objName, string objTag, bool themed = false)
    {
        var obj = Place(itemRow, assetPath, new Vector3(x, INIT_POS.Y, 0), objName, objTag);
        if (obj is not null && themed)
        {
            updateTunnelThemeColor(obj);
        }
        return obj;
    }

    // Built at the row's origin first, so the offset becomes the local position under the row.
    private SceneObject? Place(SceneObject parent, string assetPath, Vector3 offset, string objName, string objTag)
    {
        var prefab = world.assets.Load<Prefab>(assetPath);
        if (prefab is null)
        {
            return null;
        }
        var obj = world.Instantiate(prefab, parent.transform.TransformPoint(offset), parent.transform.rotation);
        obj.name = objName;
        obj.tag = objTag;
        obj.transform.SetParent(parent.transform, worldPositionStays: true);
        return obj;
    }

    private static void Slide(SceneObject? obj, float speed, float width)
    {
        if (obj is null)
        {
            return;
        }
        var mover = obj.AddComponent<MoveableItem>();
        mover.speed = speed;
        mover.movingWidth = width;
    }

    private static bool TryInt(string text, out int value)
        => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    private static bool TryReal(string text, out float value)
        => float.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value)
            && float.IsFinite(value);
}
