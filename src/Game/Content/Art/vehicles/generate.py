#!/usr/bin/env python3
"""Draws every vehicle's pictures from the vehicle file, in the skins' manner: a dark ink
outline round a flat light colour, with one highlight. Each shape's picture has the shape's
own proportions, so the sprite fits its collider exactly. Run from this folder:
    python3 generate.py
"""
import json, os

HERE = os.path.dirname(os.path.abspath(__file__))
DATA = os.path.join(HERE, "..", "..", "Data", "vehicles.json")
INK = "#1c1c1c"
PX = 200  # pixels per metre


def slug(name):
    return name.lower().replace(" ", "-")


def shade(hex_colour, f):
    r, g, b = (int(hex_colour[i:i + 2], 16) for i in (1, 3, 5))
    mix = (lambda c: int(c + (255 - c) * f)) if f > 0 else (lambda c: int(c * (1 + f)))
    return "#%02x%02x%02x" % tuple(max(0, min(255, mix(c))) for c in (r, g, b))


def box(name, w, h, colour):
    W, H = max(12, round(w * PX)), max(12, round(h * PX))
    s = max(2.0, min(W, H) * 0.12)  # ink width
    r = min(W, H) * 0.3
    parts = [f'<rect x="{s/2:.1f}" y="{s/2:.1f}" width="{W-s:.1f}" height="{H-s:.1f}" rx="{r:.1f}" fill="{colour}" stroke="{INK}" stroke-width="{s:.1f}"/>']
    lo = name.lower()
    if "deck" in lo or "floor" in lo:
        parts.append(f'<rect x="{s:.1f}" y="{s:.1f}" width="{W-2*s:.1f}" height="{max(1.0,(H-2*s)*0.45):.1f}" fill="#3b3b3b"/>')
    elif "windshield" in lo:
        parts.append(f'<line x1="{W*0.5:.1f}" y1="{H*0.15:.1f}" x2="{W*0.5:.1f}" y2="{H*0.6:.1f}" stroke="#ffffff" stroke-width="{max(1.5,W*0.15):.1f}" stroke-linecap="round" opacity="0.8"/>')
    elif "wall" in lo or "rack" in lo:
        n = max(2, int(max(W, H) / 18))
        for i in range(1, n):
            if H > W:
                y = H * i / n
                parts.append(f'<line x1="{s:.1f}" y1="{y:.1f}" x2="{W-s:.1f}" y2="{y:.1f}" stroke="{INK}" stroke-width="{s*0.5:.1f}"/>')
            else:
                x = W * i / n
                parts.append(f'<line x1="{x:.1f}" y1="{s:.1f}" x2="{x:.1f}" y2="{H-s:.1f}" stroke="{INK}" stroke-width="{s*0.5:.1f}"/>')
    elif "hood" in lo:
        for i in (0.35, 0.55, 0.75):
            parts.append(f'<line x1="{W*0.88:.1f}" y1="{H*i:.1f}" x2="{W-s:.1f}" y2="{H*i:.1f}" stroke="{INK}" stroke-width="{s*0.5:.1f}"/>')
    elif "spare" in lo:
        parts.append(f'<rect x="{W*0.3:.1f}" y="{H*0.3:.1f}" width="{W*0.4:.1f}" height="{H*0.4:.1f}" rx="{W*0.2:.1f}" fill="#9aa3ab"/>')
    # One highlight along the top, as the skins carry.
    if "windshield" not in lo and H > 14:
        parts.append(f'<line x1="{r*0.8+s:.1f}" y1="{s*1.6:.1f}" x2="{W*0.55:.1f}" y2="{s*1.6:.1f}" stroke="#ffffff" stroke-width="{s*0.6:.1f}" stroke-linecap="round" opacity="0.45"/>')
    return W, H, parts


def wheel(radius, colour):
    D = max(24, round(radius * 2 * PX))
    c = D / 2
    s = max(2.0, D * 0.06)
    tyre = D * 0.16
    parts = [
        f'<circle cx="{c}" cy="{c}" r="{c - s/2:.1f}" fill="#2b2b2b" stroke="{INK}" stroke-width="{s:.1f}"/>',
        f'<circle cx="{c}" cy="{c}" r="{c - tyre:.1f}" fill="#dfe3e6" stroke="{INK}" stroke-width="{s*0.6:.1f}"/>',
    ]
    # Spokes show the wheel turning.
    for a in range(0, 180, 45):
        import math
        dx, dy = math.cos(math.radians(a)) * (c - tyre), math.sin(math.radians(a)) * (c - tyre)
        parts.append(f'<line x1="{c-dx:.1f}" y1="{c-dy:.1f}" x2="{c+dx:.1f}" y2="{c+dy:.1f}" stroke="{INK}" stroke-width="{s*0.5:.1f}"/>')
    parts.append(f'<circle cx="{c}" cy="{c}" r="{D*0.1:.1f}" fill="{colour}" stroke="{INK}" stroke-width="{s*0.6:.1f}"/>')
    return D, D, parts


def write(path, W, H, parts, title):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w") as f:
        f.write(f'<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 {W} {H}" width="{W}" height="{H}">\n')
        f.write(f'  <!-- {title} -->\n')
        for p in parts:
            f.write("  " + p + "\n")
        f.write("</svg>\n")


def main():
    data = json.load(open(DATA))
    # The pushable objects draw into folders of their own: the CART object is not the Cart vehicle.
    for b, prefix in [(b, "") for b in data["builds"]] + [(b, "object-") for b in data.get("objects", [])]:
        folder = os.path.join(HERE, prefix + slug(b["name"]))
        main_colour = b.get("color", "#dddddd")
        for s in b["shapes"] + b["parts"]:
            W, H, parts = box(s["name"], s["size"][0], s["size"][1], s.get("color", main_colour))
            write(os.path.join(folder, slug(s["name"]) + ".svg"), W, H, parts, f'{b["name"]}: {s["name"]}')
        r = max(w["radius"] for w in b["wheels"])
        W, H, parts = wheel(r, main_colour)
        write(os.path.join(folder, "wheel.svg"), W, H, parts, f'{b["name"]}: wheel')


if __name__ == "__main__":
    main()
