using System.Numerics;

public sealed partial class WorldMapManager
{
    /// <summary>Cities of players (1) and type 6 stand this much higher than their tile's centre.</summary>
    public const float RaisedUnitLift = 0.3f;

    private const string UnitObjectName = "unit";

    /// <summary>
    /// Keeps the unit under its tile (a unit already stored there stays) and shows it when its tile is
    /// drawn; returns its view, or none while the tile is not drawn. A unit outside the drawn map is refused.
    /// </summary>
    public UnitView? AddUnit(BigMapUnitData unitData)
    {
        if (unitData is null)
            return null;
        if ((uint)unitData.tx >= DRAW_COLUMN_END || (uint)unitData.ty > DRAW_LAST_ROW)
        {
            Log.Warning("WorldMapManager.AddUnit: tile ({0}, {1}) lies outside the map (columns 0-{2}, rows 0-{3}); the unit is not shown",
                unitData.tx, unitData.ty, DRAW_COLUMN_END - 1, DRAW_LAST_ROW);
            return null;
        }
        int tileID = WorldMapPosUtil.GetTileID(unitData.tx, unitData.ty);
        if (unitData.tileID != tileID)
        {
            Log.Warning("WorldMapManager.AddUnit: tile id {0} is not the map's id of ({1}, {2}); the unit is kept under {3}",
                unitData.tileID, unitData.tx, unitData.ty, tileID);
            unitData.tileID = tileID;
        }
        if (!unitDataDic.TryGetValue(tileID, out var stored))
        {
            unitDataDic[tileID] = stored = unitData;
        }
        else if (!ReferenceEquals(stored, unitData))
        {
            Log.Warning("WorldMapManager.AddUnit: tile ({0}, {1}) holds a unit already; that one is kept", unitData.tx, unitData.ty);
        }
        if (!buildDic.ContainsKey(tileID))
            return null;
        if (!unitDic.TryGetValue(tileID, out var view))
            return AddUnitHandler(stored);
        view.ShowHandler();
        return view;
    }

    /// <summary>Removes the unit of that tile (the map's id) and shows the tile's own sprite again.</summary>
    public void RemoveUnitByLua(int tileID)
    {
        if (unitDic.TryGetValue(tileID, out var view))
        {
            view.RemoveBuild();
            unitDic.Remove(tileID);
        }
        unitDataDic.Remove(tileID);
        if (buildDic.TryGetValue(tileID, out var build) && GetTileReplaceType(tileID) is { replaceType: 1 or 8 })
            build.ResetTileHandler();
    }

    public UnitView? GetUnitView(int tileId) => unitDic.GetValueOrDefault(tileId);

    public ItemData? GetUIItemForTileId(int tileId) => uiView?.GetUIItem(tileId);

    public void AddSheld(int tileID, int animID)
    {
        GetUnitView(tileID)?.AddSheld(animID);
        if (unitDataDic.TryGetValue(tileID, out var data))
        {
            data.isSheld = 1;
            data.sheldID = animID;
        }
    }

    public void RemoveSheld(int tileID)
    {
        GetUnitView(tileID)?.RemoveSheld();
        if (unitDataDic.TryGetValue(tileID, out var data))
            data.isSheld = 0;
    }

    /// <summary>New hit points and expiry of an NPC; at no hit points left it plays "die".</summary>
    public void UpdateNpcUnit(BigMapUnitData data)
    {
        if (data is null)
            return;
        uiView?.UpdateNpcUnit(data);
        if (unitDataDic.TryGetValue(data.tileID, out var stored))
        {
            stored.hp_ratio = data.hp_ratio;
            stored.outOfDate = data.outOfDate;
        }
        if (data.hp_ratio <= 0)
            GetUnitView(data.tileID)?.UpdateNPCAction(ActionState.ACTION_DIE);
    }

    public void UpdateNPCAction(int tileID, int stateCode) => GetUnitView(tileID)?.UpdateNPCAction(stateCode);

    public void UpdatePlayerName(int tileID, string tribeID, string tribeName, int off, string playerName)
    {
        if (!unitDataDic.TryGetValue(tileID, out var data))
            return;
        data.tribeName = tribeName ?? string.Empty;
        data.tribe_id = tribeID ?? string.Empty;
        data.offPos = off;
        data.name = playerName ?? string.Empty;
        uiView?.UpdatePlayerName(data);
    }

    public void UpdateWonderInfo(int tileID, string tribe_id, string tribe_badge, string tribe_code)
    {
        if (!unitDataDic.TryGetValue(tileID, out var data))
            return;
        data.tribe_id = tribe_id ?? string.Empty;
        data.tribe_code = tribe_code ?? string.Empty;
        data.tribe_badge = tribe_badge ?? string.Empty;
        uiView?.UpdateWonderInfo(data);
    }

    /// <summary>Forgets every unit: their views go back to the pools, and the next frame redraws.</summary>
    public void Clear()
    {
        foreach (var view in unitDic.Values.ToArray())
            view.RemoveBuild();
        unitDic.Clear();
        unitDataDic.Clear();
        baseCameraPos = Vector3.Zero;
    }

    /// <summary>Makes the unit's view on a pooled object at its tile's centre, and its overlay item unless it is of type 4.</summary>
    private UnitView AddUnitHandler(BigMapUnitData data)
    {
        var obj = TakeSpriteObject(UnitObjectName);
        var position = WorldMapPosUtil.ConvertTilePosToClientMapPos(data.tx, data.ty);
        if (data.unitType is 1 or 6)
            position.Y += RaisedUnitLift;
        obj.Transform.LocalPosition = position;
        var view = obj.GetComponent<UnitView>() ?? obj.AddComponent<UnitView>();
        unitDic[data.tileID] = view;
        view.InitData(data);
        if (data.unitType != 4)
            uiView?.AddItem(data, position);
        return view;
    }
}
