/*
 * Keeps the list of top-level tweens and drives them from the world's clocks. Add and Replay start
 * a tween at the current time, Update moves each live, unpaused one, and a kill or adoption by a
 * sequence leaves the entry in the list. Compact drops such entries at the end of Update, so until
 * then code reading the list has to skip killed and parented tweens.
 */
namespace Shelter.Engine;

internal sealed class TweenManager
{
    private readonly GameWorld _world;
    private readonly List<Tween> _roots = new();
    private bool _anyDead;

    public TweenManager(GameWorld world)
    {
        _world = world;
    }

    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _roots)
            {
                if (t.IsActive && t.Parent == null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public double Now(bool unscaled) => unscaled ? _world.RealtimePrecise : _world.TimeSinceStartPrecise;

    public T Add<T>(T tween)
        where T : Tween
    {
        tween.Register(this);
        _roots.Add(tween);
        tween.InRoots = true;
        return tween;
    }

    public bool Replay(Tween tween)
    {
        if (tween.Manager != this || tween.Parent != null)
        {
            return false;
        }

        tween.Rewind();
        tween.Register(this);
        // A killed tween can still be listed until the next Compact; adding it twice would update
        // it twice a frame.
        if (!tween.InRoots)
        {
            _roots.Add(tween);
            tween.InRoots = true;
        }

        return true;
    }

    /// <summary>
    /// Only raises the flag, as this may run from a callback while Update is walking the list.
    /// </summary>
    public void Adopted(Tween tween) => _anyDead = true;

    public void Update()
    {
        var scaled = _world.TimeSinceStartPrecise;
        var real = _world.RealtimePrecise;
        // Callbacks may add tweens during the loop. They land past this count and get their first
        // update on the next call, and an indexed loop tolerates the growth where foreach would
        // throw.
        var count = _roots.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _roots[i];
            if (t.IsKilled || t.Parent != null)
            {
                _anyDead = true;
                continue;
            }

            if (t.IsPaused)
            {
                continue;
            }

            if (t.TargetGone())
            {
                t.KillInternal();
                _anyDead = true;
                continue;
            }

            t.UpdateRoot(t.IsUnscaled ? real : scaled);
            if (t.IsKilled)
            {
                _anyDead = true;
            }
        }

        Compact();
    }

    public int Kill(object target, bool complete)
    {
        var n = 0;
        for (var i = 0; i < _roots.Count; i++)
        {
            var t = _roots[i];
            if (t.IsActive && t.Parent == null && Equals(t.Target, target))
            {
                t.Kill(complete);
                n++;
                _anyDead = true;
            }
        }

        return n;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _roots)
        {
            if (t.IsActive && t.Parent == null && Equals(t.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    public void KillAll(bool complete)
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            var t = _roots[i];
            if (t.IsActive && t.Parent == null)
            {
                t.Kill(complete);
            }
        }

        _anyDead = true;
    }

    private void Compact()
    {
        if (!_anyDead)
        {
            return;
        }

        _anyDead = false;
        // Survivors slide down in order: A, dead, B becomes A, B, B with kept at 2, and the last
        // slot is cut off.
        var kept = 0;
        for (var i = 0; i < _roots.Count; i++)
        {
            var t = _roots[i];
            if (t.IsKilled || t.Parent != null)
            {
                t.InRoots = false;
                continue;
            }

            _roots[kept++] = t;
        }

        _roots.RemoveRange(kept, _roots.Count - kept);
    }
}
