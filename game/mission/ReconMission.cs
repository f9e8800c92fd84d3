using System.Collections;
using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>A marked site to photograph: its marker turns from red to green once a photograph of it is taken.</summary>
public class PhotoSite : Behaviour
{
    public string siteName = "Site";
    /// <summary>The marker's renderers, recoloured when the site is photographed.</summary>
    public MeshRenderer[]? markers;
    public Color doneColor = new(0.3f, 0.95f, 0.4f);
    public bool photographed;

    public void Photographed()
    {
        if (photographed) return;
        photographed = true;
        if (markers == null) return;
        foreach (var m in markers)
        {
            if (m == null) continue;
            m.Color = doneColor;
            m.Emission = doneColor * 0.5f;
        }
    }
}

/// <summary>
/// The reconnaissance drone's views and its camera shutter. Tab cycles the views (each an
/// object switched on alone, with its own extra behaviours switched with it; views that
/// look with the mouse lock the cursor, which Escape and the pause menu free). Space takes
/// a photograph: every unphotographed site that the drone is within
/// <see cref="maxDistance"/> of, that lies well inside the active camera's picture and is
/// not hidden behind something, counts. Only the drone's own views take photographs. When
/// every site is photographed the completion panel comes up.
/// </summary>
public class ReconViews : Behaviour
{
    public SceneObject[]? views;
    /// <summary>Per view: an object switched on and off with it (or null).</summary>
    public SceneObject?[]? viewExtras;
    public string[]? viewNames;
    /// <summary>Per view: whether the view takes photographs.</summary>
    public bool[]? canPhotograph;
    /// <summary>Per view: whether the view looks with the mouse (the cursor is locked while it shows).</summary>
    public bool[]? locksCursor;
    public int current;
    public KeyCode switchKey = KeyCode.Tab;
    public KeyCode photoKey = KeyCode.Space;
    public Transform? drone;
    public PhotoSite[]? sites;
    public float maxDistance = 60f;
    /// <summary>How far in from the picture's edges a site must be (as a share of the picture).</summary>
    public float margin = 0.12f;
    public Text? viewText;
    public Text? photoText;
    public Text? countText;
    public AudioSource? shutter;
    /// <summary>Shown over the views that take photographs: what a photograph takes in.</summary>
    public SceneObject? photoFrame;
    public SceneObject? completePanel;
    public SceneObject[]? blockers;
    public int photographed;

    [NotCopied] float messageTime;

    public override void FirstFrame()
    {
        SetView(current);
        ShowCount();
    }

    public override void Frame()
    {
        bool over = Ended();
        if (!over && Input.KeyPressed(switchKey) && views != null && views.Length > 0) SetView(current + 1 >= views.Length ? 0 : current + 1);
        if (!over && Input.KeyPressed(photoKey)) TakePhoto();
        bool wantsLock = !over && Time.Scale > 0 && Flag(locksCursor, current) && !Input.Key(KeyCode.Escape) && !Input.Key(KeyCode.LeftControl);
        Input.CursorLocked = wantsLock;
        Input.CursorVisible = !wantsLock;
        if (messageTime > 0)
        {
            messageTime -= Time.Delta;
            if (messageTime <= 0 && photoText != null) photoText.Content = "";
        }
    }

    public override void WhenDisabled()
    {
        Input.CursorLocked = false;
        Input.CursorVisible = true;
    }

    bool Ended()
    {
        if (blockers != null) foreach (var b in blockers) if (b.Alive() && b.ActiveInHierarchy) return true;
        return completePanel.Alive() && completePanel.ActiveInHierarchy;
    }

    static bool Flag(bool[]? flags, int i) => flags != null && i >= 0 && i < flags.Length && flags[i];

    public void SetView(int index)
    {
        if (views == null || views.Length == 0) return;
        current = Math.Clamp(index, 0, views.Length - 1);
        for (int i = 0; i < views.Length; i++)
        {
            if (views[i] != null) views[i].SetActive(i == current);
            if (viewExtras != null && i < viewExtras.Length) viewExtras[i]?.SetActive(i == current);
        }
        if (viewText != null)
        {
            string name = viewNames != null && current < viewNames.Length ? viewNames[current] : "View " + (current + 1);
            viewText.Content = $"View: {name}" + (Flag(canPhotograph, current) ? "" : " (watch only)");
        }
        if (photoFrame != null) photoFrame.SetActive(Flag(canPhotograph, current));
    }

    /// <summary>Takes a photograph with the active view; returns how many sites it caught.</summary>
    public int TakePhoto()
    {
        if (shutter != null) shutter.Play();
        if (!Flag(canPhotograph, current)) { Say("This view takes no photographs: Tab back to a drone view"); return 0; }
        var cam = Camera.Main;
        if (cam == null || !drone.Alive() || sites == null) return 0;
        int caught = 0;
        PhotoSite? nearestMissed = null;
        float nearest = float.MaxValue;
        foreach (var s in sites)
        {
            if (s == null || s.photographed) continue;
            var at = s.Transform.Position;
            float d = Vector3.Distance(drone.Position, at);
            bool inPicture = InPicture(cam, at);
            if (inPicture && d <= maxDistance && Clear(cam.Transform.Position, s))
            {
                s.Photographed();
                caught++;
                photographed++;
                Say($"Photographed: {s.siteName}");
            }
            else if (inPicture && d < nearest) { nearest = d; nearestMissed = s; }
        }
        if (caught == 0)
        {
            if (nearestMissed != null && nearest > maxDistance) Say($"{nearestMissed.siteName} is too far: {nearest - maxDistance:0} m closer");
            else if (nearestMissed != null) Say($"{nearestMissed.siteName} is hidden from this view");
            else Say("No marked site in the picture");
        }
        ShowCount();
        if (caught > 0 && AllDone() && completePanel != null) completePanel.SetActive(true);
        return caught;
    }

    bool InPicture(Camera cam, Vector3 at)
    {
        var v = cam.WorldToViewportPoint(at);
        return v.Z > 0 && v.X >= margin && v.X <= 1 - margin && v.Y >= margin && v.Y <= 1 - margin;
    }

    /// <summary>Nothing but the site itself (or the drone) between the camera and the site.</summary>
    bool Clear(Vector3 from, PhotoSite s)
    {
        var to = s.Transform.Position;
        var hits = Physics.RaycastAll(from, to - from, Vector3.Distance(from, to));
        foreach (var h in hits)
        {
            var t = h.Collider.Transform;
            if (t.IsChildOf(s.Transform) || (drone.Alive() && t.IsChildOf(drone))) continue;
            if (h.Distance >= Vector3.Distance(from, to) - 2.5f) continue; // the ground the site stands on
            return false;
        }
        return true;
    }

    bool AllDone()
    {
        if (sites == null) return true;
        foreach (var s in sites) if (s != null && !s.photographed) return false;
        return true;
    }

    void ShowCount()
    {
        if (countText == null || sites == null) return;
        countText.Content = $"Sites : {photographed} / {sites.Length}";
    }

    void Say(string line)
    {
        if (photoText != null) photoText.Content = line;
        messageTime = 3f;
    }
}

/// <summary>
/// Shelling over the valley: every few seconds a red flare marks a point (near one of the
/// <see cref="targets"/>, now and then near the drone) and after <see cref="warning"/>
/// seconds an explosion from the pool goes off there. A drone caught within
/// <see cref="lethalRadius"/> counts a loss on the level's loss counter.
/// </summary>
public class ShellingZone : Behaviour
{
    public Transform[]? targets;
    public Transform? drone;
    /// <summary>The explosion's template name in the object pool manager.</summary>
    public string explosionName = "Explosion";
    public SceneObject? flare;
    public float minInterval = 2.5f, maxInterval = 5f;
    public float spread = 14f;
    public float warning = 1.5f;
    public float lethalRadius = 5f;
    /// <summary>Share of the shells that fall near the drone.</summary>
    public float nearDroneShare = 0.3f;
    public Text? hitsText;
    public int losses = 3;
    public int hits;
    public SceneObject[]? stopWhen;

    public override void FirstFrame()
    {
        if (flare != null) flare.SetActive(false);
        ShowHits();
        StartRoutine(Shelling());
    }

    IEnumerator Shelling()
    {
        yield return new WaitSeconds(3f);
        while (true)
        {
            if (Stopped()) yield break;
            var at = Pick();
            if (flare != null)
            {
                flare.Transform.Position = at + Vector3.UnitY * 0.3f;
                flare.SetActive(true);
            }
            yield return new WaitSeconds(warning);
            if (flare != null) flare.SetActive(false);
            if (Stopped()) yield break;
            Explode(at);
            yield return new WaitSeconds(Rand.Range(minInterval, maxInterval));
        }
    }

    bool Stopped()
    {
        if (stopWhen != null) foreach (var o in stopWhen) if (o.Alive() && o.ActiveInHierarchy) return true;
        return false;
    }

    Vector3 Pick()
    {
        Vector3 centre;
        if (drone.Alive() && Rand.Value < nearDroneShare) centre = new Vector3(drone.Position.X, 0, drone.Position.Z);
        else if (targets != null && targets.Length > 0) centre = targets[Rand.Range(0, targets.Length)].Position;
        else centre = Transform.Position;
        var r = Rand.InsideUnitCircle * spread;
        return new Vector3(centre.X + r.X, 0, centre.Z + r.Y);
    }

    /// <summary>An explosion at a point on the ground; a drone close to it takes a hit.</summary>
    public void Explode(Vector3 at)
    {
        var pool = ObjectPoolManager.Instance;
        if (pool != null) pool.Acquire(explosionName, at, Quaternion.Identity);
        if (!drone.Alive()) return;
        if (Vector3.Distance(drone.Position, at) > lethalRadius) return;
        hits++;
        ShowHits();
        DeadPlayerUi.instance?.findPayer();
    }

    void ShowHits()
    {
        if (hitsText != null) hitsText.Content = $"Hull : {Math.Max(0, losses - hits)} / {losses}";
    }
}
