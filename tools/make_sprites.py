#!/usr/bin/env python3
"""Builds src/Game/assets/sprites/*.png from src/Game/assets/sprites/sprites.json.

Icon glyphs come from the Tabler icon set (MIT), fetched with `npm pack @tabler/icons@VERSION`
(or taken from TABLER_DIR, a folder holding the unpacked package). Shapes are drawn as SVG and
rasterised with rsvg-convert (Debian package librsvg2-bin).
Usage: tools/make_sprites.py [NAME ...]   (no names: every sprite)
"""
import json
import os
import re
import subprocess
import sys
import tarfile
import tempfile

TABLER_VERSION = "3.51.0"
ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
SPRITES = os.path.join(ROOT, "src", "Game", "assets", "sprites")
SHADOW = "#0b121a"


def tabler_dir():
    given = os.environ.get("TABLER_DIR")
    if given:
        return given
    work = tempfile.mkdtemp(prefix="tabler-")
    subprocess.run(["npm", "pack", f"@tabler/icons@{TABLER_VERSION}", "--silent"], cwd=work, check=True,
                   stdout=subprocess.DEVNULL)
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
    wanted = set(sys.argv[1:])
    tabler = tabler_dir()
    with tempfile.TemporaryDirectory() as tmp:
        for e in manifest["sprites"]:
            if wanted and e["name"] not in wanted:
                continue
            svg = os.path.join(tmp, e["name"] + ".svg")
            with open(svg, "w", encoding="utf-8") as f:
                f.write(build(tabler, e))
            out = os.path.join(SPRITES, e.get("file", e["name"]) + ".png")
            subprocess.run(["rsvg-convert", "-w", str(e["w"]), "-h", str(e["h"]), svg, "-o", out], check=True)
    print("sprites written to", SPRITES)


if __name__ == "__main__":
    main()
