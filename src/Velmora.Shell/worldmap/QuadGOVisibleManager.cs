using Velmora.Engine;

/// <summary>
/// Switches the quad tree's objects on when seen and off when not: objects not seen in a pass are queued,
/// and the queue is switched off at most every 2 seconds, sparing those seen again meanwhile.
/// </summary>
public sealed class QuadGOVisibleManager
{
    public const float RefreshSeconds = 2f;

    private static QuadGOVisibleManager? s_instance;

    public float m_DestoryRefreshTime;
    public readonly List<QuadTreddData> preDestoryObjectQueue = [];
    public readonly List<QuadTreddData> loadedObjectList = [];

    // the members of each list, so adding "if not already there" is no search
    private readonly HashSet<QuadTreddData> queued = [];
    private readonly HashSet<QuadTreddData> loaded = [];

    private QuadGOVisibleManager()
    {
    }

    public static QuadGOVisibleManager GetInstance() => s_instance ??= new QuadGOVisibleManager();

    /// <summary>Seen: an object that was off is switched on; one seen in an earlier pass counts as seen now.</summary>
    public void TriggerHandle(QuadTreddData data)
    {
        switch (data.status)
        {
            case SceneObjStatus.OutOfBounds:
                data.SetActive(true);
                data.status = SceneObjStatus.New;
                if (loaded.Add(data))
                    loadedObjectList.Add(data);
                break;
            case SceneObjStatus.Old:
                data.status = SceneObjStatus.New;
                break;
        }
    }

    /// <summary>After a pass: objects not seen again are queued to go off; the others wait for the next pass.</summary>
    public void MakeOutOfBoundObjs()
    {
        int kept = 0;
        for (int i = 0; i < loadedObjectList.Count; i++)
        {
            var data = loadedObjectList[i];
            if (data.status == SceneObjStatus.Old)
            {
                data.status = SceneObjStatus.OutOfBounds;
                if (queued.Add(data))
                    preDestoryObjectQueue.Add(data);
                loaded.Remove(data);
                continue;
            }
            data.status = SceneObjStatus.Old;
            loadedObjectList[kept++] = data;
        }
        loadedObjectList.RemoveRange(kept, loadedObjectList.Count - kept);
    }

    /// <summary>Every 2 seconds the queued objects still not seen are switched off.</summary>
    public void Update()
    {
        m_DestoryRefreshTime += Time.DeltaTime;
        if (m_DestoryRefreshTime <= RefreshSeconds)
            return;
        m_DestoryRefreshTime = 0;
        foreach (var data in preDestoryObjectQueue)
        {
            if (data.status == SceneObjStatus.OutOfBounds)
                data.SetActive(false);
        }
        preDestoryObjectQueue.Clear();
        queued.Clear();
    }

    public void Clear()
    {
        preDestoryObjectQueue.Clear();
        loadedObjectList.Clear();
        queued.Clear();
        loaded.Clear();
    }
}
