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


def layer_svg(layer, w, h):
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
