/*
 * Compares an incoming sound state with what is already playing and starts or cuts voices for the
 * difference. Music, Ship, Locks and Warp take the state, and Ship hands the module list on to
 * Modules. The running sounds are remembered in fields such as track, modules, locks and warp,
 * which is how a repeated state is recognised. CycleTicks and LockCompletions take only a time and
 * play what those entries have made due. The book must be loaded before Ship or Warp runs, as both
 * read it unchecked.
 */
using Orvantis.Engine.Audio;

namespace Orvantis.Looks;

// What a sound state turns into: music by place and style, the hum, modules, locks and the warp.
public sealed partial class LooksSound
{
    /// <summary>
    /// Docked wins over combat and combat over the zone; only the first entry of a row's v is
    /// compared. Null makes Music fade the track out.
    /// </summary>
    public string? Place(SoundState s)
    {
        if (s.docked) return "dock";
        if (s.combat) return "combat_space";
        if (rules == null) return null;
        foreach (var p in rules.music)
            if (p.v.Count > 0 && p.v[0] == s.zone) return p.k;
        return null;
    }

    private void Music(SoundState s)
    {
        string? place = Place(s);
        string style = Settings().style;
        string? key = place != null && style.Length > 0 ? style + "_" + place : null;
        if (key == wanted) return;
        // Set before loading because LoadMusic compares it again after its wait and drops a clip
        // that is no longer wanted.
        wanted = key;
        if (key == null)
        {
            Cut(track, book!.fade.zone);
            track = null;
            return;
        }
        // Only packaged music is ever loaded; an unknown key leaves the current track playing.
        if (!musicNames.Contains(key)) return;
        Host.StartStep(() => LoadMusic(key), "музыка");
    }

    private async Task LoadMusic(string key)
    {
        string resource = MUSIC + key;
        AudioClip? clip = await AudioClips.LoadAsync(Host.Resources, Host.Audio, resource, key);
        if (wanted != key || clip == null || book == null) return;
        // The old track is cut only once the new clip is there, so a failed load leaves it
        // playing.
        Cut(track, book.fade.zone);
        track = Play(clip, "music", true, Now, book.fade.zone);
        track.unload = true;
    }

    private void Ship(SoundState s)
    {
        var hum = book!.hum;
        if (s.ship && humIdle == null)
        {
            double now = Now;
            humIdle = Play("hum_idle", "world", true, now, hum.fade_in);
            humFull = Play("hum_full", "world", true, now, hum.fade_in);
            // A new hum starts at the present throttle; later states move only throttleTo.
            throttle = Math.Clamp(s.throttle, 0, 1);
        }
        if (!s.ship && humIdle != null)
        {
            Cut(humIdle, hum.fade_out);
            Cut(humFull, hum.fade_out);
            humIdle = humFull = null;
        }
        throttleTo = Math.Clamp(s.throttle, 0, 1);
        Modules(s.ship ? s.modules : null);
    }

    private void Modules(List<SoundOn>? on)
    {
        var want = new Dictionary<string, SoundOn>();
        if (on != null)
            foreach (var e in on)
                if (rows.ContainsKey(e.sound)) want[e.key] = e;
        foreach (var key in modules.Keys.ToList())
        {
            var m = modules[key];
            // A key whose sound changed is stopped and removed here, then started afresh by the
            // loop below.
            if (want.TryGetValue(key, out var e) && e.sound == m.kind) continue;
            StopModule(m);
            modules.Remove(key);
        }
        foreach (var (key, e) in want)
        {
            if (modules.ContainsKey(key)) continue;
            var row = rows[e.sound];
            double at = Now;
            var m = new ModuleOn { kind = e.sound, row = row, cycle = e.cycle };
            if (row.start.Length > 0) Play(row.start, "world", false, at);
            if (row.held.Length > 0) m.held = Play(row.held, "world", true, at + row.held_delay, row.fade_in);
            // With a cycle of 5 started at 100, ticks fall at 105 and 110 if cycle_at_end is set,
            // otherwise at 100 and 105. Without a cycle sound, next stays at double.MaxValue and
            // CycleTicks never plays one.
            if (row.cycle.Length > 0 && m.cycle > 0) m.next = at + (row.cycle_at_end ? m.cycle : 0);
            modules[key] = m;
        }
    }

    private void StopModule(ModuleOn m)
    {
        Cut(m.held, m.row.release);
        if (m.row.end.Length > 0) Play(m.row.end, "world", false, Now);
    }

    private void CycleTicks(double now)
    {
        foreach (var m in modules.Values)
        {
            if (m.cycle <= 0) continue;
            while (m.next <= now + 0.05)
            {
                Play(m.row.cycle, "world", false, Math.Max(m.next, now));
                // Stepping from the planned time, not from now, keeps late calls from shifting the
                // rhythm.
                m.next += m.cycle;
            }
        }
    }

    private void Locks(List<SoundLock>? list)
    {
        double at = Now;
        var left = new Dictionary<string, float>();
        if (list != null) foreach (var l in list) left[l.key] = l.left;
        // The finish time is fixed when a lock is first seen; later values of left do not move it.
        foreach (var (key, l) in left)
            if (l > 0 && !locks.ContainsKey(key))
                locks[key] = new LockOn { woo = Play("lock_woo", "ui", true, at), done = at + l };
        foreach (var key in locks.Keys.ToList())
        {
            var lk = locks[key];
            if (left.ContainsKey(key) && at < lk.done + 2) continue;
            // A lock that vanished before its finish time fades out here and never gets its
            // lock_done.
            if (at < lk.done) Cut(lk.woo, book!.fade.cut);
            locks.Remove(key);
        }
    }

    private void LockCompletions(double now)
    {
        foreach (var lk in locks.Values)
        {
            if (lk.locked || lk.done > now) continue;
            Cut(lk.woo, 0.01);
            Play("lock_done", "ui", false, lk.done);
            lk.locked = true;
        }
    }

    private void Warp(SoundState s)
    {
        var W = book!.warp;
        bool has = s.ship && s.warp != null;
        string? phase = has && !string.IsNullOrEmpty(s.warp!.phase) ? s.warp.phase : null;
        double now = Now;
        if (warp != null)
        {
            // With no phase, a warp more than a second before leave is broken off, while a later
            // one plays out to its end.
            if (phase == "ready") BreakOff();
            else if (phase != null) return;
            else if (now < warp.leave - 1) BreakOff();
            else if (now >= warp.end) warp = null;
            else return;
        }
        if (!has || s.warp!.warpLeft <= 0) return;
        double a;
        if (phase == "align" && s.warp.alignLeft <= W.align) a = Math.Max(s.warp.alignLeft, 0);
        else if (phase == "warp") a = 0;
        else return;
        // With a = 2, warpLeft = 10 and exit = 5, leave is 2 + 7 = 9 seconds from now.
        double leave = now + a + Math.Max(s.warp.warpLeft - 0.6 * W.exit, 0.5);
        var w = new WarpOn { leave = leave };
        // The offset puts the clip's enter point at the warp's start: enter 4 and a 1.5 begin it
        // 2.5 seconds in. A negative offset plays from the beginning.
        w.into = Play("warp_in", "world", false, now, 0, W.enter - a);
        double outAt = leave - W.xfade, tunnelAt = now + a + W.tunnel_from;
        // A warp too short for the tunnel fades straight from warp_in to warp_out.
        if (outAt > tunnelAt)
        {
            w.tunnel = Play("warp_tunnel", "world", true, tunnelAt, W.xfade);
            w.into?.Ramp(tunnelAt, 0, W.xfade);
            w.tunnel?.Ramp(outAt, 0, W.xfade);
            if (w.tunnel != null) w.tunnel.dies = leave + 0.05;
        }
        else w.into?.Ramp(outAt, 0, W.xfade);
        w.outof = Play("warp_out", "world", false, outAt, W.xfade);
        w.end = outAt + (clips.TryGetValue("warp_out", out var o) ? o.Length : 0);
        warp = w;
    }

    private void BreakOff()
    {
        var cut = book!.fade.cut;
        Cut(warp!.into, cut);
        Cut(warp.tunnel, cut);
        // If warp_out is still waiting to start, Cut ends it at once instead of fading it.
        Cut(warp.outof, cut);
        warp = null;
    }
}
