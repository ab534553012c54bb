#!/usr/bin/env python3
"""Builds src/Game/assets/sprites/*.png from src/Game/assets/sprites/sprites.json.

Pictures come from three open sets fetched with `npm pack` (or taken from a folder holding the unpacked
package): the Tabler icons (MIT, TABLER_DIR) for the interface glyphs, Game Icons (CC BY 3.0, npm
@iconify-json/game-icons, GAME_ICONS_DIR) for the silhouettes of objects, zombies and weapons, and Twemoji
(CC BY 4.0, npm @twemoji/svg, TWEMOJI_DIR) for the colour pictures of people and furniture. Frames, colours,
outlines and shading are drawn here as SVG, so every sprite shares one look; rsvg-convert (Debian package
librsvg2-bin) rasterises them.
Usage: tools/make_sprites.py [NAME ...]        (no names: every sprite)
       tools/make_sprites.py --sheet OUT.png   (also write a contact sheet of every sprite; needs ImageMagick)
"""
import json
import os
import re
import subprocess
import sys
import tarfile
import tempfile

TABLER_VERSION = "3.51.0"
GAME_ICONS_VERSION = "1.2.4"
TWEMOJI_VERSION = "15.0.0"
ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
SPRITES = os.path.join(ROOT, "src", "Game", "assets", "sprites")
SHADOW = "#0b121a"


def package_dir(variable, package):
    given = os.environ.get(variable)
    if given:
        return given
    work = tempfile.mkdtemp(prefix="sprites-")
    subprocess.run(["npm", "pack", package, "--silent"], cwd=work, check=True, stdout=subprocess.DEVNULL)
    tgz = next(f for f in os.listdir(work) if f.endswith(".tgz"))
    with tarfile.open(os.path.join(work, tgz)) as t:
        t.extractall(work, filter="data")
    return os.path.join(work, "package")


def icon_svg(tabler, name, filled):
    path = os.path.join(tabler, "icons", "filled" if filled else "outline", name + ".svg")
    text = open(path, encoding="utf-8").read()
    head = re.search(r"<svg([^>]*)>", text, re.S).group(1)
    body = text[text.index(">", text.index("<svg")) + 1:text.rindex("</svg>")]
    attrs = {k: v for k, v in re.findall(r'([a-z-]+)="([^"]*)"', head)
             if k in ("fill", "stroke", "stroke-width", "stroke-linecap", "stroke-linejoin")}
    return attrs, body


def glyph(tabler, e, x, y, size, color):
    attrs, body = icon_svg(tabler, e["icon"], e.get("filled", False))
    k = size / 24.0
    a = " ".join(f'{key}="{val}"' for key, val in attrs.items())
    out = []
    for dx, dy, c in ((size * 0.04, size * 0.05, SHADOW), (0, 0, color)):
        out.append(f'<g transform="translate({x + dx:.2f},{y + dy:.2f}) scale({k:.4f})" color="{c}" {a}>{body}</g>')
    return "".join(out)


def gradient(e, gid):
    c1 = e.get("color", "#888888")
    c2 = e.get("color2", c1)
    return (f'<defs><linearGradient id="{gid}" x1="0" y1="0" x2="0" y2="1">'
            f'<stop offset="0" stop-color="{c1}"/><stop offset="1" stop-color="{c2}"/></linearGradient></defs>')


ART = {}
_GI = {}
_ids = [0]


def uid(prefix):
    _ids[0] += 1
    return f"{prefix}{_ids[0]}"


def gi_body(name):
    if not _GI:
        data = json.load(open(os.path.join(ART["gi"], "icons.json"), encoding="utf-8"))
        _GI.update({k: v["body"] for k, v in data["icons"].items()})
        _GI["_size"] = data.get("width", 512)
    if name not in _GI:
        raise SystemExit(f"game icon {name} is not in the set")
    return _GI[name], _GI["_size"]


def tw_svg(code):
    text = open(os.path.join(ART["tw"], code + ".svg"), encoding="utf-8").read()
    body = text[text.index(">", text.index("<svg")) + 1:text.rindex("</svg>")]
    box = re.search(r'viewBox="([^"]+)"', text).group(1).split()
    return body, float(box[2])


def lin(gid, c1, c2, vertical=True):
    x2, y2 = ("0", "1") if vertical else ("1", "0")
    return (f'<linearGradient id="{gid}" x1="0" y1="0" x2="{x2}" y2="{y2}">'
            f'<stop offset="0" stop-color="{c1}"/><stop offset="1" stop-color="{c2}"/></linearGradient>')


def silhouette(layer, cx, cy, size):
    """A Game Icons silhouette: dark outline, soft drop shadow, then its body filled with a top-to-bottom gradient."""
    body, unit = gi_body(layer["gi"])
    k = size / unit
    fill = layer.get("fill", "#ffffff")
    fill2 = layer.get("fill2", fill)
    outline = layer.get("outline", SHADOW)
    gid = uid("f")
    flip = -1 if layer.get("flip") else 1
    rot = layer.get("rot", 0)
    opacity = layer.get("opacity", 1)

    def at(dx, dy):
        return (f'translate({cx + dx:.2f},{cy + dy:.2f}) rotate({rot}) scale({k * flip:.5f},{k:.5f}) '
                f'translate({-unit / 2},{-unit / 2})')

    # The gradient spans the icon's box, not each path's, so the whole picture shades as one.
    out = [f'<defs><linearGradient id="{gid}" gradientUnits="userSpaceOnUse" x1="0" y1="{unit * 0.1}" x2="0" '
           f'y2="{unit * 0.9}"><stop offset="0" stop-color="{fill}"/><stop offset="1" stop-color="{fill2}"/>'
           f'</linearGradient></defs><g opacity="{opacity}">']
    if layer.get("shadow", True):
        out.append(f'<g transform="{at(size * 0.03, size * 0.045)}" fill="{SHADOW}" fill-opacity="0.45" '
                   f'stroke="{SHADOW}" stroke-opacity="0.45" stroke-width="{unit * 0.05:.1f}" stroke-linejoin="round">'
                   f'{body.replace("currentColor", SHADOW)}</g>')
    if outline != "none":
        out.append(f'<g transform="{at(0, 0)}" stroke="{outline}" stroke-width="{unit * layer.get("stroke", 0.05):.1f}" '
                   f'stroke-linejoin="round" fill="{outline}">{body.replace("currentColor", outline)}</g>')
    out.append(f'<g transform="{at(0, 0)}">' + body.replace("currentColor", f"url(#{gid})") + '</g></g>')
    return "".join(out)


def emoji(layer, cx, cy, size):
    body, unit = tw_svg(layer["tw"])
    k = size / unit
    flip = -1 if layer.get("flip") else 1
    rot = layer.get("rot", 0)
    t = f'translate({cx:.2f},{cy:.2f}) rotate({rot}) scale({k * flip:.5f},{k:.5f}) translate({-unit / 2},{-unit / 2})'
    out = []
    if layer.get("shadow", True):
        t2 = (f'translate({cx + size * 0.03:.2f},{cy + size * 0.045:.2f}) rotate({rot}) scale({k * flip:.5f},{k:.5f}) '
              f'translate({-unit / 2},{-unit / 2})')
        plain = re.sub(r'fill="[^"]*"', f'fill="{SHADOW}"', body)
        out.append(f'<g transform="{t2}" opacity="0.35" fill="{SHADOW}">{plain}</g>')
    out.append(f'<g transform="{t}" opacity="{layer.get("opacity", 1)}">{body}</g>')
    return "".join(out)


def shade(color, k):
    """The colour darkened (k < 1) or lightened (k > 1)."""
    c = color.lstrip("#")
    rgb = [int(c[i:i + 2], 16) for i in (0, 2, 4)]
    if k <= 1:
        rgb = [v * k for v in rgb]
    else:
        rgb = [v + (255 - v) * (k - 1) for v in rgb]
    return "#" + "".join(f"{max(0, min(255, round(v))):02x}" for v in rgb)


def limb(points, width, color, outline=SHADOW, ow=3.0):
    pts = " ".join(f"{x:.1f},{y:.1f}" for x, y in points)
    return (f'<polyline points="{pts}" fill="none" stroke="{outline}" stroke-width="{width + 2 * ow:.1f}" '
            f'stroke-linecap="round" stroke-linejoin="round"/>'
            f'<polyline points="{pts}" fill="none" stroke="{color}" stroke-width="{width:.1f}" '
            f'stroke-linecap="round" stroke-linejoin="round"/>')


# Leg poses of the walk, (front foot, back foot) as (x offset, lift) from standing: a stride, the legs passing, the
# other stride, passing again. "stand" and "hang" are the poses of the kinds that do not walk.
STRIDES = {
    0: ((-13, 0), (12, 0)), 1: ((-2, 0), (3, 5)), 2: ((12, 0), (-13, 0)), 3: ((3, 5), (-2, 0)),
    "stand": ((-5, 0), (6, 0)), "hang": ((-4, -6), (8, -2)),
}


def zombie_figure(layer, w, h):
    """The game's own zombie, side on and facing left: legs in the pose of the walk frame, both arms reaching
    forward, torn shirt, one glaring eye. Drawn in a 100 x 130 frame (feet on y 124) scaled into the sprite."""
    z = layer["zombie"]
    k = layer.get("s", 1.0) * h / 130.0
    ox = layer.get("x", 0.5) * w - 50 * k
    oy = layer.get("y", 1.0) * h - 130 * k
    skin, shirt, pants = z.get("skin", "#8fc46a"), z.get("shirt", "#7a5c43"), z.get("pants", "#3f4f6e")
    shoes = z.get("shoes", "#24262c")
    bulk = z.get("bulk", 1.0)
    lean = z.get("lean", 8)
    head = z.get("head", "zombie")
    front, back = STRIDES[z.get("pose", 0)]
    gid = uid("z")
    out = [f'<defs>{lin(gid + "s", shade(shirt, 1.15), shade(shirt, 0.7))}{lin(gid + "k", shade(skin, 1.1), shade(skin, 0.78))}'
           f'{lin(gid + "p", pants, shade(pants, 0.7))}</defs>',
           f'<g transform="translate({ox:.2f},{oy:.2f}) scale({k:.4f})">']
    if z.get("shadow", True):
        out.append(f'<ellipse cx="50" cy="125" rx="{26 * bulk:.1f}" ry="3.5" fill="{SHADOW}" fill-opacity="0.35"/>')
    leg_w = 9 * bulk
    board = z.get("board")
    if board:
        out.append(f'<path d="M14,116 Q12,111 19,112 L84,112 Q90,111 88,116 Z" fill="{board}" stroke="{SHADOW}" '
                   f'stroke-width="3" stroke-linejoin="round"/>')
        for wx in (28, 74):
            out.append(f'<circle cx="{wx}" cy="120" r="4.5" fill="#f2e6c9" stroke="{SHADOW}" stroke-width="2.5"/>')
    up = 9 if board else 0
    hip = (52, 82 - up)

    def leg(foot, color):
        fx, lift = foot
        fy = (109 if board else 121) - lift
        knee = (hip[0] + fx * 0.45 - 2, (hip[1] + fy) / 2 - 1)
        sole = f'<path d="M{hip[0] + fx - 11:.1f},{fy + 3:.1f} Q{hip[0] + fx - 12:.1f},{fy - 4:.1f} {hip[0] + fx - 3:.1f},{fy - 4:.1f} ' \
               f'L{hip[0] + fx + 4:.1f},{fy - 4:.1f} L{hip[0] + fx + 4:.1f},{fy + 3:.1f} Z" fill="{shoes}" stroke="{SHADOW}" ' \
               f'stroke-width="2.5" stroke-linejoin="round"/>'
        return limb([hip, knee, (hip[0] + fx, fy - 3)], leg_w, color) + sole

    # The body leans forward from the hips (and stands higher on a board).
    out.append(f'<g transform="translate(0,{-up}) rotate({-lean} 52 82)">')
    shoulder_back, shoulder_front = (60, 50), (50, 52)
    reach = z.get("reach", 0)
    out.append(limb([shoulder_back, (36 - reach, 50), (20 - reach, 53)], 7 * bulk, shade(skin, 0.72)))
    out.append('</g>')
    out.append(leg(back, f"{shade(pants, 0.72)}"))
    out.append(leg(front, f"url(#{gid}p)"))
    out.append(f'<g transform="translate(0,{-up}) rotate({-lean} 52 82)">')
    # Torso with a torn hem.
    tw = 15 * bulk
    cx = 55
    hem = " ".join(f"L{cx + tw - i * tw / 3:.1f},{88 + (4 if i % 2 else 0)}" for i in range(7))
    torso = (f"M{cx - tw + 2:.1f},46 Q{cx:.1f},40 {cx + tw - 2:.1f},46 L{cx + tw + 1:.1f},86 {hem} "
             f"L{cx - tw:.1f},86 Z")
    out.append(f'<path d="{torso}" fill="url(#{gid}s)" stroke="{SHADOW}" stroke-width="3" stroke-linejoin="round"/>')
    out.append(f'<path d="M{cx + 2:.1f},66 l5,-4 l3,6 l4,-3" fill="none" stroke="{shade(shirt, 0.5)}" stroke-width="2" '
               f'stroke-linecap="round" stroke-linejoin="round"/>')
    out.append(f'<path d="M{cx - tw * 0.5:.1f},72 q4,-5 9,0 q-4,6 -9,0 z" fill="url(#{gid}k)" stroke="{SHADOW}" stroke-width="1.5"/>')
    # Head.
    hx, hy = 47, 30
    if head == "alien":
        out.append(f'<ellipse cx="{hx}" cy="{hy - 3}" rx="16" ry="19" fill="url(#{gid}k)" stroke="{SHADOW}" stroke-width="3"/>')
        out.append(f'<ellipse cx="{hx - 9}" cy="{hy - 3}" rx="5" ry="8" transform="rotate(-25 {hx - 9} {hy - 3})" fill="#101418"/>')
        out.append(f'<ellipse cx="{hx + 4}" cy="{hy - 3}" rx="3.5" ry="7" transform="rotate(20 {hx + 4} {hy - 3})" fill="#101418"/>')
        out.append(f'<circle cx="{hx - 10}" cy="{hy - 6}" r="1.6" fill="#ffffff"/>')
        out.append(f'<path d="M{hx - 10},{hy + 10} q4,2 7,0" fill="none" stroke="{SHADOW}" stroke-width="2" stroke-linecap="round"/>')
    else:
        out.append(f'<path d="M{hx - 15},{hy - 2} Q{hx - 14},{hy - 17} {hx + 1},{hy - 16} Q{hx + 15},{hy - 15} {hx + 14},{hy} '
                   f'Q{hx + 14},{hy + 15} {hx - 2},{hy + 16} L{hx - 12},{hy + 15} Q{hx - 17},{hy + 8} {hx - 15},{hy - 2} Z" '
                   f'fill="url(#{gid}k)" stroke="{SHADOW}" stroke-width="3" stroke-linejoin="round"/>')
        if z.get("hair", True):
            out.append(f'<path d="M{hx - 12},{hy - 10} Q{hx - 6},{hy - 20} {hx + 6},{hy - 17} Q{hx + 15},{hy - 13} {hx + 13},{hy - 2} '
                       f'L{hx + 9},{hy - 8} L{hx + 5},{hy - 4} L{hx + 2},{hy - 10} L{hx - 4},{hy - 8} Z" '
                       f'fill="{z.get("hairColor", "#3b2b22")}" stroke="{SHADOW}" stroke-width="2" stroke-linejoin="round"/>')
        out.append(f'<circle cx="{hx - 7}" cy="{hy - 1}" r="5" fill="#fff7c2" stroke="{SHADOW}" stroke-width="2"/>')
        out.append(f'<circle cx="{hx - 9}" cy="{hy - 1}" r="2.2" fill="#c0392b"/>')
        out.append(f'<path d="M{hx + 1},{hy - 4} l4,2" stroke="{SHADOW}" stroke-width="2" stroke-linecap="round"/>')
        out.append(f'<path d="M{hx - 14},{hy + 8} L{hx - 4},{hy + 7} L{hx - 6},{hy + 11} L{hx - 9},{hy + 9} L{hx - 12},{hy + 12} Z" '
                   f'fill="#3a1212" stroke="{SHADOW}" stroke-width="1.5" stroke-linejoin="round"/>')
        out.append(f'<path d="M{hx + 6},{hy + 4} l2,6 M{hx + 5},{hy + 6} l4,-1 M{hx + 6},{hy + 9} l4,-1" stroke="{SHADOW}" '
                   f'stroke-width="1.3" stroke-linecap="round"/>')
    if z.get("goggles"):
        cap = shade("#7a4a2a", 1.0)
        out.append(f'<path d="M{hx - 15},{hy - 3} Q{hx - 14},{hy - 19} {hx + 1},{hy - 18} Q{hx + 16},{hy - 16} {hx + 15},{hy + 2} '
                   f'L{hx + 16},{hy + 12} L{hx + 10},{hy + 12} L{hx + 9},{hy - 2} Z" fill="{cap}" stroke="{SHADOW}" '
                   f'stroke-width="2.5" stroke-linejoin="round"/>')
        out.append(f'<rect x="{hx - 16}" y="{hy - 14}" width="22" height="8" rx="4" fill="#8a5a2b" stroke="{SHADOW}" stroke-width="2"/>')
        for gx in (hx - 12, hx - 2):
            out.append(f'<circle cx="{gx}" cy="{hy - 10}" r="4.2" fill="#9fe3ff" stroke="{SHADOW}" stroke-width="2"/>')
    if "hat" in z:
        hat = dict(z["hat"])
        at = (hx + hat.pop("dx", 0), hy + hat.pop("dy", -6))
        size = hat.pop("size", 34)
        out.append(silhouette(hat, at[0], at[1], size) if "gi" in hat else emoji(hat, at[0], at[1], size))
    # Front arm: sleeve to the elbow, then the bare forearm and hand.
    elbow = (36 - reach, 55)
    hand = (16 - reach, 58)
    if "held" in z:
        held = dict(z["held"])
        at = (hand[0] + held.pop("dx", 0), hand[1] + held.pop("dy", 0))
        size = held.pop("size", 30)
        out.append(silhouette(held, at[0], at[1], size) if "gi" in held else emoji(held, at[0], at[1], size))
    out.append(limb([shoulder_front, elbow, hand], 8 * bulk, f"url(#{gid}k)"))
    out.append(limb([shoulder_front, elbow], 9.5 * bulk, shade(shirt, 1.05)))
    out.append(f'<path d="M{hand[0] - 3},{hand[1] - 4} l-4,-1 M{hand[0] - 3},{hand[1]} l-5,0 M{hand[0] - 3},{hand[1] + 3} l-4,1" '
               f'stroke="{SHADOW}" stroke-width="1.6" stroke-linecap="round"/>')
    out.append('</g></g>')
    return "".join(out)


def layer_svg(layer, w, h):
    if "zombie" in layer:
        return zombie_figure(layer, w, h)
    m = min(w, h)
    cx, cy = layer.get("x", 0.5) * w, layer.get("y", 0.5) * h
    size = layer.get("s", 0.72) * m
    if "gi" in layer:
        return silhouette(layer, cx, cy, size)
    if "tw" in layer:
        return emoji(layer, cx, cy, size)
    if "glow" in layer:
        gid = uid("r")
        return (f'<defs><radialGradient id="{gid}"><stop offset="0" stop-color="{layer["glow"]}" stop-opacity="0.95"/>'
                f'<stop offset="0.55" stop-color="{layer["glow"]}" stop-opacity="0.45"/>'
                f'<stop offset="1" stop-color="{layer["glow"]}" stop-opacity="0"/></radialGradient></defs>'
                f'<circle cx="{cx}" cy="{cy}" r="{size / 2}" fill="url(#{gid})"/>')
    raise SystemExit(f"layer without a picture: {layer}")


def tile_svg(e, w, h):
    """The picture's ground: a rounded tile, a disc, a shield or a ribbon, with a gradient and a light top edge."""
    shape = e.get("tile", "none")
    if shape == "none":
        return ""
    c1 = e.get("bg", "#4a5866")
    c2 = e.get("bg2", c1)
    border = e.get("border", SHADOW)
    bw = max(2, min(w, h) * 0.045)
    gid = uid("t")
    out = [f'<defs>{lin(gid, c1, c2)}</defs>']
    if shape == "round":
        r = min(w, h) * 0.2
        out.append(f'<rect x="{bw / 2}" y="{bw / 2}" width="{w - bw}" height="{h - bw}" rx="{r}" fill="url(#{gid})" '
                   f'stroke="{border}" stroke-width="{bw}"/>')
        out.append(f'<rect x="{bw * 1.6}" y="{bw * 1.4}" width="{w - bw * 3.2}" height="{h * 0.36}" rx="{r * 0.8}" '
                   f'fill="#ffffff" fill-opacity="0.13"/>')
    elif shape == "circle":
        out.append(f'<circle cx="{w / 2}" cy="{h / 2}" r="{min(w, h) / 2 - bw / 2 - 1}" fill="url(#{gid})" '
                   f'stroke="{border}" stroke-width="{bw}"/>')
        out.append(f'<ellipse cx="{w / 2}" cy="{h * 0.3}" rx="{w * 0.3}" ry="{h * 0.13}" fill="#ffffff" fill-opacity="0.16"/>')
    elif shape == "shield":
        d = (f"M{w * 0.5},{bw} L{w - bw},{h * 0.16} L{w - bw},{h * 0.5} C{w - bw},{h * 0.76} {w * 0.7},{h * 0.9} "
             f"{w * 0.5},{h - bw} C{w * 0.3},{h * 0.9} {bw},{h * 0.76} {bw},{h * 0.5} L{bw},{h * 0.16} Z")
        out.append(f'<path d="{d}" fill="url(#{gid})" stroke="{border}" stroke-width="{bw}" stroke-linejoin="round"/>')
        out.append(f'<path d="M{w * 0.5},{bw * 3} L{w - bw * 3},{h * 0.2} L{w - bw * 3},{h * 0.42} L{bw * 3},{h * 0.42} '
                   f'L{bw * 3},{h * 0.2} Z" fill="#ffffff" fill-opacity="0.14"/>')
    elif shape == "ribbon":
        n = h * 0.3
        d = f"M0,0 L{w},0 L{w - n},{h / 2} L{w},{h} L0,{h} L{n},{h / 2} Z"
        out.append(f'<path d="{d}" fill="url(#{gid})" stroke="{border}" stroke-width="{bw}" stroke-linejoin="round"/>')
    elif shape == "panel":
        r = min(w, h) * 0.12
        out.append(f'<rect x="{bw / 2}" y="{bw / 2}" width="{w - bw}" height="{h - bw}" rx="{r}" fill="url(#{gid})" '
                   f'stroke="{border}" stroke-width="{bw}"/>')
        if e.get("rays"):
            rid = uid("r")
            out.append(f'<defs><radialGradient id="{rid}" cx="0.5" cy="0.72" r="0.6"><stop offset="0" stop-color="#ffffff" '
                       f'stop-opacity="0.35"/><stop offset="1" stop-color="#ffffff" stop-opacity="0"/></radialGradient></defs>'
                       f'<rect x="{bw}" y="{bw}" width="{w - 2 * bw}" height="{h - 2 * bw}" rx="{r}" fill="url(#{rid})"/>')
    else:
        raise SystemExit(f"{e['name']}: unknown tile {shape}")
    return "".join(out)


def art(e):
    w, h = e["w"], e["h"]
    layers = e.get("layers") or [{k: v for k, v in e.items() if k in ("gi", "tw", "fill", "fill2", "outline", "s", "x", "y",
                                                                         "rot", "flip", "shadow", "opacity", "stroke")}]
    parts = [tile_svg(e, w, h)]
    for layer in layers:
        parts.append(layer_svg(layer, w, h))
    body = "".join(parts)
    if e.get("blur"):
        fid = uid("b")
        body = (f'<defs><filter id="{fid}" x="-20%" y="-20%" width="140%" height="140%">'
                f'<feGaussianBlur stdDeviation="{e["blur"]}"/></filter></defs><g filter="url(#{fid})">{body}</g>')
    if e.get("grey"):
        fid = uid("g")
        body = (f'<defs><filter id="{fid}"><feColorMatrix type="saturate" values="0"/>'
                f'<feComponentTransfer><feFuncR type="linear" slope="0.55"/><feFuncG type="linear" slope="0.55"/>'
                f'<feFuncB type="linear" slope="0.6"/></feComponentTransfer></filter></defs><g filter="url(#{fid})">{body}</g>')
    return body


def blueprint(e):
    """A sheet of a room's blueprint: blue paper, a grid and the room's picture in white lines. A part shows its own
    strip of the sheet bright and the rest faint, so the parts of one room piece together."""
    w, h = e["w"], e["h"]
    parts, part = e.get("parts", 1), e.get("part", 0)
    cid = uid("c")
    gid = uid("p")
    out = [f'<defs>{lin(gid, "#2f6fb8", "#1d4f8f")}<clipPath id="{cid}">']
    if part:
        sw = (w - 8) / parts
        out.append(f'<rect x="{4 + sw * (part - 1)}" y="0" width="{sw}" height="{h}"/>')
    else:
        out.append(f'<rect x="0" y="0" width="{w}" height="{h}"/>')
    out.append('</clipPath></defs>')

    def sheet(alpha):
        s = [f'<g opacity="{alpha}"><rect x="4" y="4" width="{w - 8}" height="{h - 8}" rx="6" fill="url(#{gid})" '
             f'stroke="#dbe9ff" stroke-width="2"/>']
        step = (w - 8) / 8
        for i in range(1, 8):
            s.append(f'<line x1="{4 + i * step}" y1="6" x2="{4 + i * step}" y2="{h - 6}" stroke="#8fb8ef" stroke-opacity="0.45" stroke-width="1"/>')
            s.append(f'<line x1="6" y1="{4 + i * step}" x2="{w - 6}" y2="{4 + i * step}" stroke="#8fb8ef" stroke-opacity="0.45" stroke-width="1"/>')
        s.append(silhouette({"gi": e["gi"], "fill": "#eaf3ff", "fill2": "#bcd6f7", "outline": "#0f2e57", "shadow": False},
                            w / 2, h / 2, min(w, h) * 0.66))
        s.append('</g>')
        return "".join(s)

    if part:
        out.append(sheet(0.22))
        out.append(f'<g clip-path="url(#{cid})">{sheet(1)}</g>')
        sw = (w - 8) / parts
        x0 = 4 + sw * (part - 1)
        out.append(f'<rect x="{x0 + 1}" y="5" width="{sw - 2}" height="{h - 10}" fill="none" stroke="#ffd166" '
                   f'stroke-width="2.5" stroke-dasharray="5 3"/>')
    else:
        out.append(sheet(0.55))
    return "".join(out)


def car(e):
    """The moving-on pickup, body only (the wheels are their own sprite): an empty bed, or one piled with survivors' kit."""
    w, h = e["w"], e["h"]
    gid, wid = uid("c"), uid("w")
    out = [f'<defs>{lin(gid, e.get("bg", "#e0523a"), e.get("bg2", "#9c2a1c"))}{lin(wid, "#cfeaff", "#7fb3d9")}</defs>']
    if e.get("loaded"):
        out.append(silhouette({"gi": "cardboard-box-closed", "fill": "#d9a35f", "fill2": "#a8743a"}, w * 0.2, h * 0.3, h * 0.42))
        out.append(silhouette({"gi": "wooden-crate", "fill": "#c98f4f", "fill2": "#8a5a2b"}, w * 0.4, h * 0.32, h * 0.4))
        out.append(silhouette({"gi": "knapsack", "fill": "#6f9a4f", "fill2": "#3f6a2f"}, w * 0.3, h * 0.14, h * 0.3))
    body = (f"M{w * 0.03},{h * 0.5} L{w * 0.55},{h * 0.5} L{w * 0.6},{h * 0.2} Q{w * 0.62},{h * 0.12} {w * 0.7},{h * 0.12} "
            f"L{w * 0.8},{h * 0.12} Q{w * 0.86},{h * 0.12} {w * 0.89},{h * 0.22} L{w * 0.94},{h * 0.44} "
            f"Q{w * 0.98},{h * 0.46} {w * 0.98},{h * 0.55} L{w * 0.98},{h * 0.78} Q{w * 0.98},{h * 0.86} {w * 0.92},{h * 0.86} "
            f"L{w * 0.06},{h * 0.86} Q{w * 0.02},{h * 0.86} {w * 0.02},{h * 0.78} Z")
    out.append(f'<path d="{body}" transform="translate(2,3)" fill="{SHADOW}" fill-opacity="0.35"/>')
    out.append(f'<path d="{body}" fill="url(#{gid})" stroke="{SHADOW}" stroke-width="3" stroke-linejoin="round"/>')
    out.append(f'<path d="M{w * 0.64},{h * 0.46} L{w * 0.67},{h * 0.22} L{w * 0.84},{h * 0.22} L{w * 0.89},{h * 0.46} Z" '
               f'fill="url(#{wid})" stroke="{SHADOW}" stroke-width="2.5" stroke-linejoin="round"/>')
    out.append(f'<rect x="{w * 0.05}" y="{h * 0.55}" width="{w * 0.9}" height="{h * 0.06}" fill="#ffffff" fill-opacity="0.25"/>')
    out.append(f'<rect x="{w * 0.93}" y="{h * 0.56}" width="{w * 0.045}" height="{h * 0.1}" rx="2" fill="#ffe58a" stroke="{SHADOW}" stroke-width="1.5"/>')
    out.append(f'<line x1="{w * 0.56}" y1="{h * 0.52}" x2="{w * 0.56}" y2="{h * 0.84}" stroke="{SHADOW}" stroke-width="2" stroke-opacity="0.6"/>')
    for x in (0.22, 0.8):
        out.append(f'<path d="M{w * (x - 0.12)},{h * 0.86} A{w * 0.12},{h * 0.22} 0 0 1 {w * (x + 0.12)},{h * 0.86} Z" fill="{SHADOW}"/>')
    return "".join(out)


def window(e):
    """A room's window from the street: a wooden frame, glass lit in the room's light, cross bars, curtains, a sill."""
    w, h = e["w"], e["h"]
    gid, cid = uid("w"), uid("c")
    light = e["light"]
    out = [f'<defs>{lin(gid, shade(light, 1.15), shade(light, 0.8))}{lin(cid, e.get("curtain", "#b5473a"), shade(e.get("curtain", "#b5473a"), 0.7))}</defs>']
    f = min(w, h) * 0.11
    out.append(f'<rect x="1.5" y="1.5" width="{w - 3}" height="{h * 0.88 - 3}" rx="3" fill="#6b4a2e" stroke="{SHADOW}" stroke-width="3"/>')
    gx, gy, gw, gh = f + 1.5, f + 1.5, w - 2 * f - 3, h * 0.88 - 2 * f - 3
    out.append(f'<rect x="{gx}" y="{gy}" width="{gw}" height="{gh}" fill="url(#{gid})" stroke="{SHADOW}" stroke-width="1.5"/>')
    cw = gw * 0.2
    for x0, x1 in ((gx, gx + cw), (gx + gw, gx + gw - cw)):
        out.append(f'<path d="M{x0},{gy} L{x1},{gy} Q{x1 - (x1 - x0) * 0.5},{gy + gh * 0.55} {x0 + (x1 - x0) * 0.2},{gy + gh} L{x0},{gy + gh} Z" '
                   f'fill="url(#{cid})" stroke="{SHADOW}" stroke-width="1.2" stroke-opacity="0.7"/>')
    out.append(f'<rect x="{w / 2 - f * 0.35}" y="{gy}" width="{f * 0.7}" height="{gh}" fill="#6b4a2e" stroke="{SHADOW}" stroke-width="1"/>')
    out.append(f'<rect x="{gx}" y="{gy + gh / 2 - f * 0.3}" width="{gw}" height="{f * 0.6}" fill="#6b4a2e" stroke="{SHADOW}" stroke-width="1"/>')
    out.append(f'<path d="M{gx + gw * 0.3},{gy + 2} L{gx + gw * 0.42},{gy + 2} L{gx + gw * 0.3},{gy + gh * 0.45} L{gx + gw * 0.22},{gy + gh * 0.45} Z" '
               f'fill="#ffffff" fill-opacity="0.35"/>')
    out.append(f'<rect x="0" y="{h * 0.84}" width="{w}" height="{h * 0.14}" rx="2" fill="#8a6440" stroke="{SHADOW}" stroke-width="2.5"/>')
    return "".join(out)


def build(tabler, e):
    w, h = e["w"], e["h"]
    kind = e["kind"]
    parts = []
    border = e.get("border", "none")
    bw = e.get("borderWidth", 3) if border != "none" else 0
    if kind == "panel":
        r = e.get("radius", 0)
        parts.append(gradient(e, "g"))
        parts.append(f'<rect x="{bw / 2}" y="{bw / 2}" width="{w - bw}" height="{h - bw}" rx="{r}" fill="url(#g)" '
                     f'stroke="{border}" stroke-width="{bw}"/>')
        if e.get("color2") and r > 0:
            parts.append(f'<rect x="{bw + 4}" y="{bw + 3}" width="{w - 2 * bw - 8}" height="{(h - 2 * bw) * 0.38}" '
                         f'rx="{max(0, r - 6)}" fill="#ffffff" fill-opacity="0.16"/>')
        if e.get("icon"):
            s = h * 0.62
            parts.append(glyph(tabler, e, (w - s) / 2, (h - s) / 2, s, e.get("iconColor", "#ffffff")))
    elif kind == "circle":
        parts.append(gradient(e, "g"))
        parts.append(f'<circle cx="{w / 2}" cy="{h / 2}" r="{w / 2 - bw / 2 - 1}" fill="url(#g)" stroke="{border}" '
                     f'stroke-width="{bw}"/>')
        parts.append(f'<ellipse cx="{w / 2}" cy="{h * 0.32}" rx="{w * 0.3}" ry="{h * 0.14}" fill="#ffffff" fill-opacity="0.18"/>')
        if e.get("icon"):
            s = w * 0.56
            parts.append(glyph(tabler, e, (w - s) / 2, (h - s) / 2, s, e.get("iconColor", "#ffffff")))
    elif kind == "icon":
        if e.get("bg"):
            parts.append(f'<rect x="4" y="4" width="{w - 8}" height="{h - 8}" rx="{w * 0.18}" fill="{e["bg"]}" '
                         f'stroke="{SHADOW}" stroke-width="4"/>')
        s = w * (0.72 if e.get("bg") else 0.86)
        parts.append(glyph(tabler, e, (w - s) / 2, (h - s) / 2, s, e.get("iconColor", "#ffffff")))
    elif kind == "glow":
        parts.append(f'<defs><radialGradient id="r"><stop offset="0" stop-color="{e["color"]}" stop-opacity="1"/>'
                     f'<stop offset="1" stop-color="{e["color"]}" stop-opacity="0"/></radialGradient></defs>')
        parts.append(f'<circle cx="{w / 2}" cy="{h / 2}" r="{w / 2}" fill="url(#r)"/>')
    elif kind == "art":
        parts.append(art(e))
    elif kind == "blueprint":
        parts.append(blueprint(e))
    elif kind == "car":
        parts.append(car(e))
    elif kind == "window":
        parts.append(window(e))
    elif kind == "tag":
        # A ribbon with its word on it, the one sprite whose picture is its text.
        parts.append(tile_svg({"name": e["name"], "tile": "ribbon", "bg": e["color"], "bg2": e.get("color2", e["color"])}, w, h))
        fs = min(h * 0.46, (w - h * 0.7) / max(1, len(e["text"])) * 1.6)
        for dy, c in ((1.5, SHADOW), (0, "#ffffff")):
            parts.append(f'<text x="{w / 2}" y="{h / 2 + fs * 0.36 + dy}" font-family="DejaVu Sans" font-weight="bold" '
                         f'font-size="{fs:.1f}" text-anchor="middle" fill="{c}">{e["text"]}</text>')
    elif kind == "placeholder":
        r = min(w, h) * 0.2
        parts.append(f'<rect x="2" y="2" width="{w - 4}" height="{h - 4}" rx="{r}" fill="{e["color"]}" stroke="{SHADOW}" '
                     f'stroke-width="3"/>')
        if e.get("label"):
            fs = min(h * 0.45, w / max(1, len(e["label"])) * 1.4)
            parts.append(f'<text x="{w / 2}" y="{h / 2 + fs * 0.36}" font-family="DejaVu Sans" font-weight="bold" '
                         f'font-size="{fs:.1f}" text-anchor="middle" fill="#ffffff">{e["label"]}</text>')
    else:
        raise SystemExit(f"{e['name']}: unknown kind {kind}")
    return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}">'
            + "".join(parts) + "</svg>")


def main():
    manifest = json.load(open(os.path.join(SPRITES, "sprites.json"), encoding="utf-8"))
    args = sys.argv[1:]
    sheet = None
    if "--sheet" in args:
        i = args.index("--sheet")
        sheet = args[i + 1]
        del args[i:i + 2]
    wanted = set(args)
    tabler = package_dir("TABLER_DIR", f"@tabler/icons@{TABLER_VERSION}")
    ART["gi"] = package_dir("GAME_ICONS_DIR", f"@iconify-json/game-icons@{GAME_ICONS_VERSION}")
    ART["tw"] = package_dir("TWEMOJI_DIR", f"@twemoji/svg@{TWEMOJI_VERSION}")
    with tempfile.TemporaryDirectory() as tmp:
        for e in manifest["sprites"]:
            if e["kind"] == "alias" or (wanted and e["name"] not in wanted):
                continue
            svg = os.path.join(tmp, e["name"] + ".svg")
            with open(svg, "w", encoding="utf-8") as f:
                f.write(build(tabler, e))
            out = os.path.join(SPRITES, e.get("file", e["name"]) + ".png")
            subprocess.run(["rsvg-convert", "-w", str(e["w"]), "-h", str(e["h"]), svg, "-o", out], check=True)
    print("sprites written to", SPRITES)
    if sheet:
        contact_sheet(manifest, sheet)


def contact_sheet(manifest, out):
    """Every sprite on one page, each over a checkerboard with its name under it."""
    drawn = [e for e in manifest["sprites"] if e["kind"] != "alias"]
    files = [os.path.join(SPRITES, e.get("file", e["name"]) + ".png") for e in drawn]
    labels = [e["name"] for e in drawn]
    cmd = ["montage", "-background", "#6b7480", "-fill", "#ffffff", "-pointsize", "9", "-geometry", "112x112+6+6",
           "-tile", "12x"]
    for f, label in zip(files, labels):
        cmd += ["-label", label, f]
    cmd.append(out)
    subprocess.run(cmd, check=True)
    print("contact sheet written to", out)


if __name__ == "__main__":
    main()
