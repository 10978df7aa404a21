using System.Numerics;
using Corvalune.Art;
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
        => AddItemCell(itemRow, col, TrackCell.Parse(cellData));

    // An empty, unknown or malformed cell builds nothing.
    private void AddItemCell(SceneObject itemRow, int col, TrackCell? cell)
    {
        if (cell is null)
        {
            return;
        }
        float laneX = itemPosXRange.min + (col * itemDisX);
        float defaultSpeed = GameManager.instance?.MOVEABLE_DEFAULT_SPEED ?? 5f;
        switch (cell.Kind)
        {
            case TrackCellKind.Start:
                AddCell(itemRow, AssetPaths.Course.StartPoint, 0, "StartPoint", "StartPoint");
                break;
            case TrackCellKind.Finish:
                AddCell(itemRow, AssetPaths.Course.FinishPoint, 0, "FinishPoint", "FinishPoint");
                break;
            case TrackCellKind.Coin:
                AddCell(itemRow, AssetPaths.Course.Coin, laneX, "Coin", "Coin");
                break;
            case TrackCellKind.Item:
                AddItem(itemRow, laneX, cell.Colour!.Value);
                break;
            case TrackCellKind.Switch:
                AddCell(itemRow, AssetPaths.Course.Switch(cell.Colour!.Value), laneX, "Switch-" + cell.Colour!.Value, "Switch");
                break;
            case TrackCellKind.RandomSwitch:
                AddCell(itemRow, AssetPaths.Course.SwitchRandom, laneX, "Switch-?", "Switch");
                break;
            case TrackCellKind.Tunnel:
                AddTunnel(itemRow, col, (float)cell.TunnelX!.Value, withBlock: false);
                break;
            case TrackCellKind.TunnelWithBlock:
                float x = (float)cell.TunnelX!.Value;
                if (AddTunnel(itemRow, col, x, withBlock: true) is not null)
                {
                    AddSideBlocks(itemRow, col, x);
                }
                break;
            case TrackCellKind.MoveItem:
                Slide(AddItem(itemRow, laneX, cell.Colour!.Value), (float)cell.SpeedOr(defaultSpeed), ROAD_ITEM_WIDTH);
                break;
            case TrackCellKind.MoveCoin:
                Slide(AddCell(itemRow, AssetPaths.Course.Coin, laneX, "Coin", "Coin"), (float)cell.SpeedOr(defaultSpeed), ROAD_ITEM_WIDTH);
                break;
            case TrackCellKind.MoveTunnel:
                Slide(AddTunnel(itemRow, col, (float)cell.TunnelX!.Value, withBlock: true), (float)cell.SpeedOr(defaultSpeed), TUNNEL_WIDTH);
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
        else if (!withBlock)
        {
            // Nothing of a lone arch hurts: it must not look like the walls that do.
            CourseArt.ShowPassable(tunnel);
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
            reachRoadEdge(AddBlock(itemRow, left + (w / 2), w), left, w, -1);
        }
        else
        {
            addEdgeFill(itemRow, tx - (TUNNEL_WIDTH / 2) - RoadShapes.TunnelPillarWidth, -1);
        }
        if (b < 3)
        {
            float w = right - (tx + (TUNNEL_WIDTH / 2));
            reachRoadEdge(AddBlock(itemRow, tx + (TUNNEL_WIDTH / 2) + (w / 2), w), right, w, +1);
        }
        else
        {
            addEdgeFill(itemRow, tx + (TUNNEL_WIDTH / 2) + RoadShapes.TunnelPillarWidth, +1);
        }
    }

    // A walled tunnel by the road's edge leaves no way past its outer pillar (the avatar's box
    // meets the pillar at its band's end), so the open road there is walled up in the picture
    // too. Only a picture: nothing in it hurts or is met.
    private void addEdgeFill(SceneObject itemRow, float innerX, int side)
    {
        float outer = side * RoadShapes.HalfWidth;
        float w = MathF.Abs(outer - innerX);
        if (w < 0.05f || (side > 0 ? innerX >= outer : innerX <= outer))
        {
            return;
        }
        var fill = AddCell(itemRow, AssetPaths.Course.TunnelBlock, (innerX + outer) / 2, EdgeFillName, "Tunnel", themed: true);
        if (fill is null)
        {
            return;
        }
        if (fill.transform.childCount > 0 && fill.transform.GetChild(0).gameObject.GetComponent<BoxCollider>() is not null)
        {
            world.DestroyImmediate(fill.transform.GetChild(0).gameObject);
        }
        var s = fill.transform.localScale;
        fill.transform.localScale = new Vector3(w / ROAD_FULL_WIDTH, s.Y, s.Z);
    }

    /// <summary>The picture that walls up the road beside a walled tunnel at its edge.</summary>
    public const string EdgeFillName = "TunnelEdge";

    // The road is wider than the lanes' outer edges, where the blocks end: the picture of an
    // outer block goes on to the road's edge so no gap beside it looks like a way past (none
    // is: the avatar's band ends where its box still meets the block). The box stays as laid.
    private static void reachRoadEdge(SceneObject? block, float edge, float width, int side)
    {
        var model = block?.transform.Find("Model");
        float extra = RoadShapes.HalfWidth - MathF.Abs(edge);
        if (model is null || block is null || extra <= 0 || width <= 0)
        {
            return;
        }
        float sx = block.transform.localScale.X;
        model.localScale = new Vector3((width + extra) / width, 1f, 1f);
        model.localPosition = new Vector3(side * extra / 2 / sx, 0f, 0f);
    }

    private SceneObject? AddBlock(SceneObject itemRow, float centreX, float width)
    {
        var block = AddCell(itemRow, AssetPaths.Course.TunnelBlock, centreX, "TunnelBlock", "Tunnel", themed: true);
        if (block is null)
        {
            return null;
        }
        var s = block.transform.localScale;
        block.transform.localScale = new Vector3(width / ROAD_FULL_WIDTH, s.Y, s.Z);
        if (block.transform.childCount > 0)
        {
            block.transform.GetChild(0).gameObject.tag = "Block";
        }
        return block;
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
}
