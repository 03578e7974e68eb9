#!/usr/bin/env python3
"""Contact sheet of the menu flow's levels: the start view of every checkpoint, transport, parking and derby level.

Each level is opened in a window of its own (run this under a display, e.g.
`xvfb-run -a -s "-screen 0 1280x720x24" python3 bench/scripts/menu_sheet.py OUT_DIR`) by a scenario that sets the
mode and level, loads the level scene, skips the intro where the mode has one and saves a screenshot. The shots are
then shrunk and tiled: one row per mode (checkpoint, transport, parking, derby), levels 1 to 10 left to right.

Options: --env summer|snow (the look; default summer), --jobs N (levels at once, default 3), --game PATH (the built
game; default the Release build of src/Backcountry), --vehicle N (default 0), --wait S (seconds after the start
before the shot, default 1.5), --only MODE (one row). Pure Python: no imaging library needed.
"""
import argparse
import concurrent.futures
import os
import struct
import subprocess
import sys
import tempfile
import zlib

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
# (name, mode value, selected-level key, has an intro to skip)
MODES = [
    ("checkpoint", 1, "SelectedLevel", True),
    ("transport", 3, "TpSelectedLevel", False),
    ("parking", 6, "PkSelectedLevel", True),
    ("derby", 4, "DSelectedLevel", False),
]
TILE_W, TILE_H, GAP = 320, 180, 4


def scenario(mode, key, intro, level, env, vehicle, wait, shot):
    lines = ["# start: MainMenu", "wait 0.5", f"pref-int ModeValue {mode}", f"pref-int {key} {level}",
             f"pref-int SelectedVehicle {vehicle}", f"pref-int env {1 if env == 'snow' else 2}", "load GamePlyN", "wait 1"]
    if intro:
        lines += ["click Skip"]
    lines += [f"wait {wait}", f"screenshot {shot}"]
    return "\n".join(lines) + "\n"


def shoot(game, text, shot):
    with tempfile.TemporaryDirectory() as data:
        script = os.path.join(data, "shot.scenario")
        with open(script, "w") as f:
            f.write(text)
        r = subprocess.run([game, "--data-dir", data, "--size", "1280x720", "--script", script],
                           capture_output=True, text=True, timeout=240)
        ok = os.path.exists(shot)
        return ok, (r.stdout[-400:] + r.stderr[-400:]) if not ok else ""


# ---- PNG in and out (8-bit RGB/RGBA, not interlaced: what the game writes) ----

def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError(f"{path}: not a PNG")
    pos, idat, w = 8, [], None
    while pos < len(data):
        n, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + n]
        if kind == b"IHDR":
            w, h, depth, ctype, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or ctype not in (2, 6) or interlace:
                raise ValueError(f"{path}: only 8-bit RGB/RGBA PNGs are read")
            bpp = 3 if ctype == 2 else 4
        elif kind == b"IDAT":
            idat.append(body)
        pos += 12 + n
    raw = zlib.decompress(b"".join(idat))
    stride = w * bpp
    rows, prev = [], bytearray(stride)
    for y in range(h):
        ft = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        if ft == 1:
            for i in range(bpp, stride):
                line[i] = (line[i] + line[i - bpp]) & 255
        elif ft == 2:
            line = bytearray((a + b) & 255 for a, b in zip(line, prev))
        elif ft == 3:
            for i in range(stride):
                left = line[i - bpp] if i >= bpp else 0
                line[i] = (line[i] + ((left + prev[i]) >> 1)) & 255
        elif ft == 4:
            for i in range(stride):
                a = line[i - bpp] if i >= bpp else 0
                b = prev[i]
                c = prev[i - bpp] if i >= bpp else 0
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line)
        prev = line
    return w, h, bpp, rows


def shrink(png, tw, th):
    """Box-filtered RGB tile of tw × th from a decoded PNG."""
    w, h, bpp, rows = png
    out = bytearray(tw * th * 3)
    for ty in range(th):
        y0, y1 = ty * h // th, max(ty * h // th + 1, (ty + 1) * h // th)
        for tx in range(tw):
            x0, x1 = tx * w // tw, max(tx * w // tw + 1, (tx + 1) * w // tw)
            r = g = b = n = 0
            for y in range(y0, y1, 2):
                row = rows[y]
                for x in range(x0, x1, 2):
                    i = x * bpp
                    r += row[i]; g += row[i + 1]; b += row[i + 2]; n += 1
            o = (ty * tw + tx) * 3
            out[o], out[o + 1], out[o + 2] = r // n, g // n, b // n
    return out


def write_png(path, w, h, rgb):
    raw = b"".join(b"\x00" + bytes(rgb[y * w * 3:(y + 1) * w * 3]) for y in range(h))

    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 2, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(raw, 6)) + chunk(b"IEND", b""))


def tile_of(path):
    try:
        return shrink(read_png(path), TILE_W, TILE_H)
    except (OSError, ValueError) as e:
        print(f"  {path}: {e}", file=sys.stderr)
        return None


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("out")
    ap.add_argument("--env", choices=["summer", "snow"], default="summer")
    ap.add_argument("--jobs", type=int, default=3)
    ap.add_argument("--game", default=os.path.join(ROOT, "src/Backcountry/bin/Release/net10.0/Backcountry"))
    ap.add_argument("--vehicle", type=int, default=0)
    ap.add_argument("--wait", type=float, default=1.5)
    ap.add_argument("--only", choices=[m[0] for m in MODES])
    args = ap.parse_args()
    os.makedirs(args.out, exist_ok=True)
    modes = [m for m in MODES if args.only in (None, m[0])]
    jobs = []
    for name, mode, key, intro in modes:
        for level in range(10):
            shot = os.path.abspath(os.path.join(args.out, f"{name}_{level + 1:02d}_{args.env}.png"))
            if os.path.exists(shot):
                os.remove(shot)
            jobs.append((name, level, shot, scenario(mode, key, intro, level, args.env, args.vehicle, args.wait, shot)))
    with concurrent.futures.ThreadPoolExecutor(args.jobs) as pool:
        for (name, level, shot, _), (ok, why) in zip(jobs, pool.map(lambda j: shoot(args.game, j[3], j[2]), jobs)):
            print(f"{'ok' if ok else 'FAIL'} {name} {level + 1}" + ("" if ok else f": {why.strip()}"))
    with concurrent.futures.ProcessPoolExecutor(min(8, os.cpu_count() or 2)) as pool:
        tiles = list(pool.map(tile_of, [j[2] for j in jobs]))
    cols, rows = 10, len(modes)
    sw, sh = cols * TILE_W + (cols + 1) * GAP, rows * TILE_H + (rows + 1) * GAP
    sheet = bytearray(b"\x20" * (sw * sh * 3))
    for k, tile in enumerate(tiles):
        if tile is None:
            continue
        ox, oy = GAP + (k % cols) * (TILE_W + GAP), GAP + (k // cols) * (TILE_H + GAP)
        for y in range(TILE_H):
            o = ((oy + y) * sw + ox) * 3
            sheet[o:o + TILE_W * 3] = tile[y * TILE_W * 3:(y + 1) * TILE_W * 3]
    out = os.path.join(args.out, f"menu_sheet_{args.env}{'_' + args.only if args.only else ''}.png")
    write_png(out, sw, sh, sheet)
    print(f"sheet: {out} (rows: {', '.join(m[0] for m in modes)}; levels 1-10 left to right)")


if __name__ == "__main__":
    main()
