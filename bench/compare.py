#!/usr/bin/env python3
"""Measures the game, and each peer found on the machine, from outside as black boxes.

Every program runs in a virtual X server of this script's own (720x1080, so that reading the
screen back stays cheap; 1920x1080 for the fullscreen drag). A figure is taken in
interleaved rounds (game, peer, peer, game, ...) and printed as the median with min-max beside it.
See bench/README.md for what each figure means. Benchmarks only: nothing here is a test.
"""
import argparse, os, shutil, signal, statistics, struct, subprocess, sys, tempfile, time

HZ = os.sysconf("SC_CLK_TCK")
SCREEN = (720, 1080)
FULLSCREEN = (1920, 1080)
PEERS = ["palapeli", "tetzle"]


def which(name):
    for d in os.environ.get("PATH", "").split(":") + ["/usr/games"]:
        p = os.path.join(d, name)
        if os.path.isfile(p) and os.access(p, os.X_OK):
            return p
    return None


class Display:
    """A virtual X server of our own. It does not reset itself when its last client leaves (-noreset):
    the screen is read back by a new client every few ms, and without a window manager each read
    would leave the server empty and make the next connection, the program's own included, wait
    40-50 ms for a reset that a desktop, which always has clients, never makes."""

    def __init__(self, size=SCREEN):
        r, w = os.pipe()
        self.proc = subprocess.Popen(["Xvfb", "-displayfd", str(w), "-noreset", "-screen", "0", f"{size[0]}x{size[1]}x24", "-nolisten", "tcp"],
                                     pass_fds=(w,), stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        os.close(w)
        self.name = ":" + os.read(r, 16).decode().strip()
        os.close(r)
        self.env = dict(os.environ, DISPLAY=self.name)

    def close(self):
        self.proc.terminate()
        self.proc.wait()

    def colours(self, taken=None):
        """How many colours a sparse sample of the screen shows (a mapped empty window shows one or two).
        taken, a list, gets the moment the screen was read (before the counting, which takes a while)."""
        d = subprocess.run(["xwd", "-root", "-silent"], capture_output=True, env=self.env).stdout
        if taken is not None:
            taken.append(time.monotonic())
        if len(d) < 100:
            return 0
        h = struct.unpack(">25I", d[:100])
        bpp, bpl, ncol = h[11] // 8, h[12], h[19]
        px = d[h[0] + 12 * ncol:]
        seen = set()
        for y in range(0, h[5], 7):
            row = px[y * bpl:(y + 1) * bpl]
            for x in range(0, h[4] * bpp - 3, bpp * 7):
                seen.add(row[x:x + 3])
        return len(seen)

    def pixels(self):
        """The screen as (width, height, a function (x, y) -> (r, g, b)), or None."""
        d = subprocess.run(["xwd", "-root", "-silent"], capture_output=True, env=self.env).stdout
        if len(d) < 100:
            return None
        h = struct.unpack(">25I", d[:100])
        bpp, bpl, ncol = h[11] // 8, h[12], h[19]
        px = d[h[0] + 12 * ncol:]
        # xwd writes the server's order: blue, green, red on a little-endian 24-bit screen.
        return h[4], h[5], lambda x, y: tuple(px[y * bpl + x * bpp:y * bpl + x * bpp + 3][::-1])

    def xdotool(self, *args):
        subprocess.run(["xdotool", *map(str, args)], env=self.env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)


def ticks(pid):
    try:
        f = open(f"/proc/{pid}/stat").read().rsplit(")", 1)[1].split()
        return int(f[11]) + int(f[12])
    except OSError:
        return 0


def status(pid, key):
    try:
        for line in open(f"/proc/{pid}/status"):
            if line.startswith(key + ":"):
                return int(line.split()[1])
    except OSError:
        pass
    return 0


def evict(paths):
    """Drops the files' pages from the page cache, so the next start reads them from the disk."""
    for root in paths:
        for dirpath, _, files in os.walk(root) if os.path.isdir(root) else [(os.path.dirname(root), [], [os.path.basename(root)])]:
            for f in files:
                try:
                    fd = os.open(os.path.join(dirpath, f), os.O_RDONLY)
                    os.posix_fadvise(fd, 0, 0, os.POSIX_FADV_DONTNEED)
                    os.close(fd)
                except OSError:
                    pass


class Run:
    """One start of a program, until stopped."""

    def __init__(self, display, argv, home, extra_env=None):
        self.t0 = time.monotonic()
        self.log = open(os.path.join(home, "stderr.log"), "w+")
        env = dict(display.env, HOME=home, XDG_CONFIG_HOME=home + "/config", XDG_DATA_HOME=home + "/data",
                   XDG_CACHE_HOME=home + "/cache", XDG_STATE_HOME=home + "/state", **(extra_env or {}))
        self.proc = subprocess.Popen(argv, env=env, stdout=subprocess.DEVNULL, stderr=self.log, start_new_session=True)
        self.display = display

    def wait_content(self, limit=20.0):
        """Milliseconds from the start to the first picture of at least 16 colours."""
        while time.monotonic() - self.t0 < limit:
            taken = []
            if self.display.colours(taken) >= 16:
                # The screen was read back by then: counting its colours is the bench's time, not the program's.
                return (taken[0] - self.t0) * 1000.0
            time.sleep(0.01)
        return None

    def at(self, seconds):
        while time.monotonic() - self.t0 < seconds:
            time.sleep(0.02)

    def cpu(self, seconds):
        """Percent of one core used over the next seconds."""
        c0, t0 = ticks(self.proc.pid), time.monotonic()
        time.sleep(seconds)
        return (ticks(self.proc.pid) - c0) / HZ / (time.monotonic() - t0) * 100.0

    def rss(self):
        return status(self.proc.pid, "VmRSS") / 1024.0, status(self.proc.pid, "RssAnon") / 1024.0

    def stderr(self):
        self.log.flush()
        self.log.seek(0)
        return self.log.read()

    def stop(self):
        try:
            os.killpg(self.proc.pid, signal.SIGTERM)
        except ProcessLookupError:
            pass
        try:
            self.proc.wait(10)
        except subprocess.TimeoutExpired:
            os.killpg(self.proc.pid, signal.SIGKILL)
            self.proc.wait()
        return self.stderr()


def screen_bytes(display):
    return subprocess.run(["xwd", "-root", "-silent"], capture_output=True, env=display.env).stdout


def drag(display, run, at, seconds, centre=None, moved=None):
    """Holds the left button on a point and moves in circles (round the centre given, else up and right of
    the point) for the given time; returns the CPU used meanwhile. moved, a list, gets whether the
    screen changed in the drag's first second (the bench's own screen reading, outside the CPU figure)."""
    import math
    x0, y0 = at
    cx, cy = centre or (x0 + 40, y0 - 250)
    display.xdotool("mousemove", x0, y0)
    time.sleep(0.1)
    before = screen_bytes(display) if moved is not None else None
    display.xdotool("mousedown", 1)
    time.sleep(0.2)
    c0, t0 = ticks(run.proc.pid), time.monotonic()
    i = 0
    while time.monotonic() - t0 < seconds:
        a = i * 0.15
        display.xdotool("mousemove", int(cx + 120 * math.cos(a)), int(cy + 120 * math.sin(a)))
        i += 1
        time.sleep(1 / 120)
        if before is not None and time.monotonic() - t0 > 1.0:
            moved.append(screen_bytes(display) != before)
            before = None
    used = (ticks(run.proc.pid) - c0) / HZ / (time.monotonic() - t0) * 100.0
    display.xdotool("mouseup", 1)
    return used


def window_of(display, pid, name=None):
    """The geometry (X, Y, WIDTH, HEIGHT) and id of the program's first window larger than a
    few pixels (or the first whose title holds name), or ({}, None)."""
    ids = subprocess.run(["xdotool", "search", "--onlyvisible", "--pid", str(pid)], capture_output=True, text=True, env=display.env).stdout.split()
    for wid in ids:
        if name is not None:
            title = subprocess.run(["xdotool", "getwindowname", wid], capture_output=True, text=True, env=display.env).stdout
            if name not in title:
                continue
        geo = subprocess.run(["xdotool", "getwindowgeometry", "--shell", wid], capture_output=True, text=True, env=display.env).stdout
        found = {k: int(v) for k, v in (l.split("=") for l in geo.split() if "=" in l) if k in ("X", "Y", "WIDTH", "HEIGHT")}
        if found.get("WIDTH", 0) > 50 and found.get("HEIGHT", 0) > 50:
            return found, wid
    return {}, None


def wait_window(display, run, name, limit=20.0):
    t0 = time.monotonic()
    while time.monotonic() - t0 < limit and run.proc.poll() is None:
        g, wid = window_of(display, run.proc.pid, name)
        if wid:
            return g, wid
        time.sleep(0.1)
    return {}, None


def piece_point(display, g):
    """A point on a piece in the window: the peers' tables and trays are grey or brown, the
    picture (a bowl of citrus fruits) strongly coloured; the most coloured spot whose
    neighbours are as coloured wins."""
    shot = display.pixels()
    if not shot or not g:
        return None
    w, h, at = shot
    def colour(x, y):
        if not (0 <= x < w and 0 <= y < h):
            return 0
        c = at(x, y)
        return max(c) - min(c) if len(c) == 3 else 0
    best, where = 0, None
    for y in range(g["Y"] + 40, g["Y"] + g["HEIGHT"] - 40, 6):
        for x in range(g["X"] + 20, g["X"] + g["WIDTH"] - 20, 6):
            c = min(colour(x + dx, y + dy) for dx in (-9, 0, 9) for dy in (-9, 0, 9))
            if c > best:
                best, where = c, (x, y)
    return where if best >= 60 else None


# The peers' puzzle: a picture each peer ships or can open (Palapeli's own bowl of citrus fruits,
# 1350 x 890), cut in the number of pieces nearest 20 that the peer offers.
PEER_PICTURE = "/usr/share/palapeli/collection/citrus-fruits"


def palapeli_prepare(display, argv, home):
    """Palapeli cuts the puzzles of its collection on its first start from descriptions in its data
    folders; one of ours (its own citrus fruits in 20 pieces) is added beside them. Returns
    (the cut puzzle's file, the pieces in it), or None."""
    import re, tarfile
    if not os.path.exists(PEER_PICTURE + ".desktop"):
        return None
    share = os.path.join(home, "share")
    coll = os.path.join(share, "palapeli", "collection")
    os.makedirs(coll, exist_ok=True)
    desc = re.sub(r"(?m)^020_PieceCount=\d+$", "020_PieceCount=20", open(PEER_PICTURE + ".desktop").read())
    open(os.path.join(coll, "bench-twenty.desktop"), "w").write(desc)
    shutil.copy(PEER_PICTURE + ".jpg", coll)
    os.makedirs(os.path.join(home, "config"), exist_ok=True)
    with open(os.path.join(home, "config", "palapeli-collectionrc"), "a") as f:
        f.write("[Palapeli Collection][bench-twenty]\nLocation=palapeli:///collection/bench-twenty.puzzle\n")
    out = os.path.join(home, "data", "palapeli", "collection", "bench-twenty.puzzle")
    r = Run(display, argv, home, {"XDG_DATA_DIRS": share + ":" + os.environ.get("XDG_DATA_DIRS", "/usr/local/share:/usr/share")})
    size, steady, t0 = -1, 0, time.monotonic()
    while time.monotonic() - t0 < 60 and steady < 3:
        time.sleep(0.5)
        now = os.path.getsize(out) if os.path.exists(out) else -1
        steady = steady + 1 if now == size and now > 0 else 0
        size = now
    r.stop()
    try:
        with tarfile.open(out) as t:
            pieces = sum(1 for n in t.getnames() if n.endswith(".png"))
    except (OSError, tarfile.TarError):
        return None
    return (out, pieces) if pieces else None


def tetzle_prepare(display, argv, home):
    """Tetzle makes a new game in its "Choose Game" dialog: the picture added from the command line,
    the piece count's slider one step up from its lowest (the lowest 10, the next 24 for this
    picture), OK, then quit so it saves the game. Returns the game's piece count, or None."""
    import re
    if not os.path.exists(PEER_PICTURE + ".jpg"):
        return None
    r = Run(display, argv + [PEER_PICTURE + ".jpg"], home)
    g, wid = wait_window(display, r, "Choose Game")
    if wid:
        time.sleep(1.0)
        # The slider's handle sits at its lowest end, left under the picture list.
        display.xdotool("mousemove", "--window", wid, 113, g["HEIGHT"] - 72)
        display.xdotool("click", 1)
        time.sleep(0.3)
        display.xdotool("key", "Right")
        time.sleep(0.3)
        display.xdotool("key", "Return")
        time.sleep(4.0)
        display.xdotool("key", "ctrl+q")
        try:
            r.proc.wait(10)
        except subprocess.TimeoutExpired:
            pass
    r.stop()
    saves = os.path.join(home, "data", "GottCode", "Tetzle", "saves")
    for f in sorted(os.listdir(saves)) if os.path.isdir(saves) else []:
        m = re.search(r'pieces="(\d+)"', open(os.path.join(saves, f)).read(2000))
        if m:
            return int(m.group(1))
    return None


def peer_puzzle_run(display, name, argv, home, prepared):
    """Starts the peer with its prepared puzzle open; returns the run, or None."""
    if name == "palapeli":
        return Run(display, argv + [prepared[0]], home)
    r = Run(display, argv, home)
    # Tetzle opens on its "Current Games" list with the saved game chosen: Enter opens it.
    g, wid = wait_window(display, r, "Choose Game")
    if not wid:
        r.stop()
        return None
    time.sleep(0.5)
    display.xdotool("key", "Return")
    return r


def frame_p99(stderr):
    """The game's own figure at quit: the 99th percentile of a drawn frame, in ms."""
    for line in stderr.splitlines():
        if "a drawn frame took" in line and "99th percentile" in line:
            return float(line.split("99th percentile ")[1].split(" ms")[0])
    return None


def turns_without_garbage(stderr):
    """The game's figure at quit: the share of its loop's turns that allocated no managed memory, in %."""
    for line in stderr.splitlines():
        if "a turn of the loop allocated" in line and " turns none" in line:
            none, total = line.rsplit(", ", 1)[1].split(" turns none")[0].split(" of ")
            return 100.0 * int(none) / max(1, int(total))
    return None


def first_after_window(stderr):
    for line in stderr.splitlines():
        if "start-up: window open at" in line:
            w = float(line.split("window open at ")[1].split(" ms")[0])
            f = float(line.split("first frame shown at ")[1].split(" ms")[0])
            return f - w
    return None


def stage_longest(stderr):
    """The longest turn from the start to the first frame (the game's start-up line), in ms."""
    for line in stderr.splitlines():
        if "start-up: window open at" in line:
            if ", the longest " in line:
                return float(line.split(", the longest ")[1].split(" ms")[0])
            break
    # A build that does not say: its first frame, logged when it was long.
    for line in stderr.splitlines():
        if "long frame: " in line and " at frame 1 " in line:
            return float(line.split("long frame: ")[1].split(" ms")[0])
    return None


def screen_longest(stderr, screen=None):
    """The longest turn from the press that opened a screen to its first frame, in ms (the longest over every opening when no screen is named)."""
    found = []
    for line in stderr.splitlines():
        if "screen open: " not in line:
            continue
        name = line.split("screen open: ")[1].split(" ")[0]
        if screen and name != screen:
            continue
        if "the longest turn " in line:
            found.append(float(line.split("the longest turn ")[1].split(" ms")[0]))
        else:
            # A build that does not say opened its screens in one frame.
            found.append(float(line.split("screen open: ")[1].split(" ")[1]))
    return max(found) if found else None


HOWTO_SCRIPT = ["waitfor StartButton 20", "wait 0.3", "tap StartButton", "waitfor HowtoBtn 20", "wait 1.5", "tap HowtoBtn", "wait 1", "quit"]


def main():
    ap = argparse.ArgumentParser(description=__doc__)
    ap.add_argument("--rounds", type=int, default=5)
    ap.add_argument("--puzzles", type=int, default=24, help="puzzles solved in one run for the RSS-over-puzzles figure (0: skip)")
    ap.add_argument("--game", default=None, help="the game's program (default: out/player/pimbo-jigsaw, else the Release build)")
    ap.add_argument("--also", default=None, metavar="PROGRAM",
                    help="another build of the game (say, one made before a change), measured in the same rounds as \"game before\"")
    ap.add_argument("--no-peers", action="store_true")
    args = ap.parse_args()

    repo = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
    game = args.game or next((p for p in [os.path.join(repo, "out/player/pimbo-jigsaw"),
                                           os.path.join(repo, "src/Desktop/bin/Release/net10.0/pimbo-jigsaw")] if os.path.exists(p)), None)
    if not game:
        sys.exit("no game build found: bash play.sh, or dotnet build -c Release, first")
    for tool in ["Xvfb", "xwd", "xdotool"]:
        if not which(tool):
            sys.exit(f"{tool} is needed (apt-get install xvfb x11-apps xdotool)")
    programs = [("game", [game], [os.path.dirname(game)])]
    if args.also:
        programs.append(("game before", [os.path.abspath(args.also)], [os.path.dirname(os.path.abspath(args.also))]))
    if not args.no_peers:
        for peer in PEERS:
            p = which(peer)
            if p:
                files = subprocess.run(["dpkg", "-L", peer], capture_output=True, text=True).stdout.split()
                programs.append((peer, [p], [f for f in files if os.path.isfile(f)] or [p]))
    print(f"programs: {', '.join(n for n, _, _ in programs)}; {args.rounds} rounds", file=sys.stderr)

    display = Display()
    big = Display(FULLSCREEN)
    figures = {}  # (figure, program) -> list of values

    def note(fig, prog, value):
        if value is not None:
            figures.setdefault((fig, prog), []).append(value)

    def settled(r, prog, what, cpu_label):
        """RSS and RssAnon 5 s after the start, then the CPU used over the next 5 s with nothing touched."""
        r.at(5.0)
        rss, anon = r.rss()
        note(f"RSS, {what} (MiB)", prog, rss)
        note(f"RssAnon, {what} (MiB)", prog, anon)
        note(cpu_label, prog, r.cpu(5.0))

    work = tempfile.mkdtemp(prefix="pimbo-bench-")
    peer_homes = {}  # name -> (home, what was prepared)

    def peer_puzzle(name, argv, rnd):
        """A peer with a puzzle of about 20 pieces open: memory and CPU left alone, then CPU while
        one of its pieces is held and moved in circles, in a 540x960 window and one filling
        the 1920x1080 screen (the peers' own fullscreen needs a window manager; none runs here)."""
        if name not in peer_homes:
            home = tempfile.mkdtemp(dir=work)
            prepare = {"palapeli": palapeli_prepare, "tetzle": tetzle_prepare}.get(name)
            got = prepare(display, argv, home) if prepare else None
            peer_homes[name] = (home, got)
            if got:
                # Its first opening of the puzzle makes what later ones reuse (Palapeli holds 30 MiB
                # more in that run only): opened once before the rounds, as the game's warm start is.
                r = peer_puzzle_run(display, name, argv, home, got)
                if r is not None:
                    r.at(6.0)
                    r.stop()
            if got:
                pieces = got[1] if isinstance(got, tuple) else got
                print(f"{name}: its puzzle has {pieces} pieces", file=sys.stderr)
            else:
                print(f"{name}: no puzzle could be made; its puzzle figures are left out", file=sys.stderr)
        home, got = peer_homes[name]
        if not got:
            return
        r = peer_puzzle_run(display, name, argv, home, got)
        if r is None:
            return
        r.at(5.0)
        g, wid = window_of(display, r.proc.pid)
        if piece_point(display, g) is None:
            print(f"{name}: no piece on the screen 5 s after the start; its puzzle's memory is left out", file=sys.stderr)
        else:
            rss, anon = r.rss()
            note("RSS, 20-piece puzzle (MiB)", name, rss)
            note("RssAnon, 20-piece puzzle (MiB)", name, anon)
            note("CPU, still 20-piece puzzle (%)", name, r.cpu(5.0))
        r.stop()
        for label, where, size in [("540x960", display, (540, 960)), ("1920x1080 fullscreen", big, FULLSCREEN)]:
            r = peer_puzzle_run(where, name, argv, home, got)
            if r is None:
                continue
            r.at(4.0)
            g, wid = window_of(where, r.proc.pid)
            if wid:
                # The peers' other windows (a picture preview, an overview) go off the screen: the
                # pieces are held in the main window only.
                ids = subprocess.run(["xdotool", "search", "--onlyvisible", "--pid", str(r.proc.pid)], capture_output=True, text=True, env=where.env).stdout.split()
                for other in ids:
                    if other != wid:
                        where.xdotool("windowmove", other, 4000, 4000)
                where.xdotool("windowmove", wid, 0, 0)
                where.xdotool("windowsize", wid, *size)
                time.sleep(1.5)
                g, wid = window_of(where, r.proc.pid)
            at = piece_point(where, g)
            moved = []
            used = drag(where, r, at, 10.0, (g["X"] + g["WIDTH"] // 2, g["Y"] + g["HEIGHT"] // 2), moved) if at else None
            if used is not None and moved and moved[0]:
                note(f"CPU while dragging, {label} (%)", name, used)
            else:
                print(f"{name}: no piece moved under the pointer ({label}); its drag figure is left out", file=sys.stderr)
            r.stop()

    try:
        for rnd in range(args.rounds):
            order = programs if rnd % 2 == 0 else programs[::-1]
            for name, argv, files in order:
                print(f"round {rnd + 1}: {name}", file=sys.stderr)
                is_game = name.startswith("game")
                home = tempfile.mkdtemp(dir=work)
                extra = ["--data-dir", home + "/game"] if is_game else []
                # Warm: the files were read a moment ago, and the home (or the game's data folder)
                # was used once before (a desktop's first-run set-up, the first frame's picture list).
                r = Run(display, argv + extra, home)
                r.at(3.0)
                r.stop()
                r = Run(display, argv + extra, home)
                note("first content, warm (ms)", name, r.wait_content())
                settled(r, name, "first screen", "CPU, first screen left alone (%)")
                r.stop()
                # Cold: the program's files dropped from the page cache first.
                evict(files)
                r = Run(display, argv + extra, home)
                note("first content, cold files (ms)", name, r.wait_content())
                r.stop()
                # A first start: a new home (and for the game a new data folder), nothing made yet.
                fresh = tempfile.mkdtemp(dir=work)
                r = Run(display, argv + (["--data-dir", fresh + "/game"] if is_game else []), fresh)
                note("first content, first start in a new home (ms)", name, r.wait_content())
                r.stop()
                if not is_game:
                    peer_puzzle(name, argv, rnd)
                    continue
                # A first start in a new data folder: the first frame after the window opened.
                fresh = tempfile.mkdtemp(dir=work)
                r = Run(display, argv + ["--data-dir", fresh], fresh)
                r.wait_content()
                r.at(2.0)
                note("first frame after the window, new folder (ms)", name, first_after_window(r.stop()))
                r = Run(display, argv + ["--data-dir", fresh], fresh)
                r.wait_content()
                r.at(2.0)
                note("first frame after the window, used folder (ms)", name, first_after_window(r.stop()))
                # The how-to screen opened from the title: the longest turn from the tap to its first frame.
                fresh = tempfile.mkdtemp(dir=work)
                for label, h, data in [("new folder", fresh, fresh), ("used folder", home, home + "/game")]:
                    script = os.path.join(h, "howto.txt")
                    open(script, "w").write("\n".join(HOWTO_SCRIPT) + "\n")
                    r = Run(display, argv + ["--data-dir", data, "--script", script], h)
                    try:
                        r.proc.wait(40)
                    except subprocess.TimeoutExpired:
                        pass
                    note(f"longest frame as the how-to screen opens, {label} (ms)", name, screen_longest(r.stop(), "HowtoScreen"))
                # --stage Hard 0 in a new folder: the longest turn up to its first frame.
                fresh = tempfile.mkdtemp(dir=work)
                r = Run(display, argv + ["--data-dir", fresh, "--stage", "Hard", "0"], fresh)
                r.wait_content()
                r.at(2.0)
                note("longest frame while --stage Hard 0 opens, new folder (ms)", name, stage_longest(r.stop()))
                # A 20-piece puzzle, left alone.
                r = Run(display, argv + extra + ["--stage", "Hard", "0"], home)
                note("first content, --stage Hard 0 (ms)", name, r.wait_content())
                settled(r, name, "20-piece puzzle", "CPU, still 20-piece puzzle (%)")
                note("longest frame while --stage Hard 0 opens, used folder (ms)", name, stage_longest(r.stop()))
                # Dragging a piece from the tray round the board, 10 s, in a 540x960 window and fullscreen.
                for label, flags, where in [("540x960", ["--size", "540x960"], display), ("1920x1080 fullscreen", ["--fullscreen"], big)]:
                    r = Run(where, argv + extra + flags + ["--stage", "Hard", "0"], home)
                    r.wait_content()
                    r.at(3.0)
                    g, _ = window_of(where, r.proc.pid)
                    if not g:
                        r.stop()
                        continue
                    k = min(g["WIDTH"] / 540, g["HEIGHT"] / 960)
                    ox, oy = g["X"] + (g["WIDTH"] - 540 * k) / 2, g["Y"] + (g["HEIGHT"] - 960 * k) / 2
                    # The tray's first place, at (93, 697) on the 540 x 960 screen.
                    note(f"CPU while dragging, {label} (%)", name, drag(where, r, (int(ox + 93 * k), int(oy + 697 * k)), 10.0))
                    err = r.stop()
                    note(f"drawn frame p99 while dragging, {label} (ms)", name, frame_p99(err))
                    note(f"turns that allocated nothing while dragging, {label} (%)", name, turns_without_garbage(err))
        # Memory over many puzzles in one run: solved one after another through the menus.
        if args.puzzles > 0:
            print(f"{args.puzzles} puzzles in one run", file=sys.stderr)
            home = tempfile.mkdtemp(dir=work)
            lines = ["enter", "tap StartBtn", "wait 0.5"]
            for i in range(args.puzzles):
                lines += [f"tap ImgBtn {i % 5}", "wait 1", "solve", "waitfor ShareBtn 30", "wait 0.5", "tap MenuBtn", "wait 1"]
            lines += ["wait 2", "quit"]
            script = os.path.join(home, "puzzles.txt")
            open(script, "w").write("\n".join(lines) + "\n")
            r = Run(display, [game, "--data-dir", home + "/game", "--script", script], home)
            samples = []
            while r.proc.poll() is None:
                text = r.stderr()
                done = text.count("tap MenuBtn")
                rss, anon = r.rss()
                if rss:
                    samples.append((done, rss, anon))
                time.sleep(0.5)
            note(f"longest frame as a screen opens, {args.puzzles} puzzles in one run (ms)", "game", screen_longest(r.stderr()))
            after = {}
            for done, rss, anon in samples:
                after[done] = (rss, anon)
            if 1 in after and after:
                last = max(after)
                print(f"RSS over {args.puzzles} puzzles: after puzzle 1 {after[1][0]:.0f} MiB (anon {after[1][1]:.0f}), "
                      f"after puzzle {last} {after[last][0]:.0f} MiB (anon {after[last][1]:.0f}), "
                      f"highest {max(s[1] for s in samples):.0f} MiB", file=sys.stderr)
                note(f"RSS after puzzle 1 / after puzzle {last} (MiB)", "game", after[1][0])
                note(f"RSS after puzzle 1 / after puzzle {last} (MiB)", "game", after[last][0])
                figures[("RSS over puzzles", "game")] = [after[1][0], after[last][0], after[1][1], after[last][1], last]
    finally:
        display.close()
        big.close()
        shutil.rmtree(work, ignore_errors=True)

    # The table.
    names = [n for n, _, _ in programs]
    rows = []
    for (fig, _) in figures:
        if fig not in rows and fig != "RSS over puzzles" and not fig.startswith("RSS after puzzle"):
            rows.append(fig)
    print("| figure | " + " | ".join(names) + " |")
    print("|---|" + "---|" * len(names))
    for fig in rows:
        cells = []
        for n in names:
            v = figures.get((fig, n))
            cells.append(f"{statistics.median(v):.1f} ({min(v):.1f}–{max(v):.1f})" if v else "—")
        print(f"| {fig} | " + " | ".join(cells) + " |")
    if ("RSS over puzzles", "game") in figures:
        a1, an, b1, bn, last = figures[("RSS over puzzles", "game")]
        print(f"| RSS / RssAnon after puzzle 1 → after puzzle {last} (MiB, one run) | {a1:.0f} / {b1:.0f} → {an:.0f} / {bn:.0f} |" + " — |" * (len(names) - 1))


if __name__ == "__main__":
    main()
