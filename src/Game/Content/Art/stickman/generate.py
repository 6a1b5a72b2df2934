#!/usr/bin/env python3
"""Writes the stickman skins: one folder per look, one SVG per body part.

Every part is drawn in its own frame from the body file (Content/Data/stickman-body.json):
origin at the part's hinge, metres, y up, figure facing +x. The picture covers exactly the
part's 'art' rectangle, so the sprite's pivot lands on the hinge. All looks share the same
silhouette and differ in colour and costume, so any skin fits any ragdoll.

Run from anywhere: python3 generate.py
"""
import json
import os

HERE = os.path.dirname(os.path.abspath(__file__))
BODY = json.load(open(os.path.join(HERE, '..', '..', 'Data', 'stickman-body.json')))
PARTS = {p['name']: p for p in BODY['parts']}
OUTLINE_W = 2.6  # centimetres of dark rim around every shape


def shade(hex_colour, f):
    h = hex_colour.lstrip('#')
    r, g, b = (int(h[i:i + 2], 16) for i in (0, 2, 4))
    return '#%02x%02x%02x' % tuple(max(0, min(255, int(c * f))) for c in (r, g, b))


class Pic:
    """Shapes in part coordinates (centimetres, y up); written out with y flipped."""

    def __init__(self, outline):
        self.items = []
        self.outline = outline

    def line(self, x0, y0, x1, y1, w, fill, rim=True, cap='round'):
        if rim:
            self.items.append(f'<line x1="{x0}" y1="{-y0}" x2="{x1}" y2="{-y1}" stroke="{self.outline}" stroke-width="{w + 2 * OUTLINE_W}" stroke-linecap="{cap}"/>')
        self.items.append(f'<line x1="{x0}" y1="{-y0}" x2="{x1}" y2="{-y1}" stroke="{fill}" stroke-width="{w}" stroke-linecap="{cap}"/>')

    def rect(self, x0, y0, x1, y1, fill, r=3, rim=True, extra=''):
        stroke = f' stroke="{self.outline}" stroke-width="{OUTLINE_W}"' if rim else ''
        self.items.append(f'<rect x="{x0}" y="{-y1}" width="{x1 - x0}" height="{y1 - y0}" rx="{r}" fill="{fill}"{stroke}{extra}/>')

    def circle(self, x, y, r, fill, rim=True):
        stroke = f' stroke="{self.outline}" stroke-width="{OUTLINE_W}"' if rim else ''
        self.items.append(f'<circle cx="{x}" cy="{-y}" r="{r}" fill="{fill}"{stroke}/>')

    def ellipse(self, x, y, rx, ry, fill, rim=True, rot=0):
        stroke = f' stroke="{self.outline}" stroke-width="{OUTLINE_W}"' if rim else ''
        tr = f' transform="rotate({-rot} {x} {-y})"' if rot else ''
        self.items.append(f'<ellipse cx="{x}" cy="{-y}" rx="{rx}" ry="{ry}" fill="{fill}"{stroke}{tr}/>')

    def poly(self, pts, fill, rim=True, width=None):
        stroke = f' stroke="{self.outline}" stroke-width="{width or OUTLINE_W}" stroke-linejoin="round"' if rim else ''
        d = ' '.join(f'{x},{-y}' for x, y in pts)
        self.items.append(f'<polygon points="{d}" fill="{fill}"{stroke}/>')

    def path(self, d, fill='none', stroke=None, width=2.0):
        s = f' stroke="{stroke}" stroke-width="{width}" stroke-linecap="round" stroke-linejoin="round"' if stroke else ''
        self.items.append(f'<path d="{d}" fill="{fill}"{s}/>')

    def svg(self, art):
        l, b, r, t = (v * 100 for v in art)
        body = '\n  '.join(self.items)
        return (f'<svg xmlns="http://www.w3.org/2000/svg" viewBox="{l:g} {-t:g} {r - l:g} {t - b:g}" '
                f'width="{(r - l) * 4:g}" height="{(t - b) * 4:g}">\n  {body}\n</svg>\n')


# ---- the shared silhouette --------------------------------------------------------------

def head_base(p, c, blocky=False):
    p.line(0, 2, 0, 8, 9, c['skin'])                      # neck
    if blocky:
        p.rect(-15, 6, 19, 40, c['skin'], r=3)
    else:
        p.circle(2, 22, 19, c['skin'])


def eyes(p, c, style='dots'):
    ink = c.get('ink', '#1d1d1d')
    if style == 'dots':
        p.circle(10, 26, 2.6, ink, rim=False)
        p.circle(17, 26, 2.3, ink, rim=False)
        p.path('M 9 -16 Q 14 -12 19 -16', stroke=ink, width=1.8)
    elif style == 'angry':
        p.circle(10, 25, 2.6, ink, rim=False)
        p.circle(17, 25, 2.3, ink, rim=False)
        p.line(6, 31, 12, 29, 2.2, ink, rim=False)
        p.line(15, 29, 20, 31, 2.2, ink, rim=False)
        p.path('M 9 -14 Q 14 -17 19 -14', stroke=ink, width=1.8)
    elif style == 'square':
        p.rect(8, 23, 12, 27, ink, r=0, rim=False)
        p.rect(15, 23, 19, 27, ink, r=0, rim=False)
        p.rect(10, 15, 18, 17, shade(c['skin'], 0.6), r=0, rim=False)


def trunk(p, name, colour, c):
    spec = PARTS[name]
    cx, cy = (v * 100 for v in spec['center'])
    w, h = (v * 100 for v in spec['size'])
    p.rect(cx - w / 2, cy - h / 2 - 1, cx + w / 2, cy + h / 2 + 1, colour, r=8)


def limb(p, name, colour, hand=None):
    spec = PARTS[name]
    cx, cy = (v * 100 for v in spec['center'])
    w, h = (v * 100 for v in spec['size'])
    top, bottom = cy + h / 2 - w / 2 + 3, cy - h / 2 + w / 2
    if hand:
        bottom += 4
    p.line(0, min(top, 3), 0, bottom, w, colour)
    if hand:
        p.circle(0, cy - h / 2 + 5.5, 5.8, hand)


def foot(p, colour, sole=None):
    p.rect(-6, -8, 18, 1, colour, r=4)
    if sole:
        p.rect(-6, -8, 18, -5, sole, r=2, rim=False)


# ---- the looks ---------------------------------------------------------------------------
# Each look gives colours for the shared silhouette and a costume drawn over it.

def classic(palette, face='dots', extras=None):
    def draw(part, c):
        p = Pic(c['outline'])
        far = part.endswith('Far')
        k = {key: (shade(v, 0.82) if far and key != 'outline' else v) for key, v in c.items()}
        if part == 'head':
            head_base(p, k)
            eyes(p, k, face)
        elif part == 'bodyUpper2':
            trunk(p, part, k['top'], k)
        elif part == 'bodyUpper1':
            trunk(p, part, k['mid'], k)
        elif part == 'bodyLower':
            trunk(p, part, k['hips'], k)
        elif part.startswith('armUpper'):
            limb(p, part, k['sleeve'])
        elif part.startswith('armLower'):
            limb(p, part, k['forearm'], hand=k['hand'])
        elif part.startswith('legUpper'):
            limb(p, part, k['thigh'])
        elif part.startswith('legLower'):
            limb(p, part, k['shin'])
        elif part.startswith('foot'):
            foot(p, k['shoe'], k.get('sole'))
        if extras:
            extras(p, part, k, far)
        return p
    return palette, draw


def plain(col, outline='#1e1e1e', **over):
    c = dict(skin=col, top=col, mid=col, hips=col, sleeve=col, forearm=col, hand=col,
             thigh=col, shin=col, shoe=col, outline=outline)
    c.update(over)
    return c


def stickman_extras(p, part, c, far):
    pass


def pirate_extras(p, part, c, far):
    if part == 'head':
        # bandana over the crown, knotted at the back
        p.path('M -17 -26 Q 2 -52 21 -27 Z', fill=c['band'], stroke=c['outline'], width=OUTLINE_W)
        for x, y in ((-6, 34), (4, 38), (12, 33), (-1, 29)):
            p.circle(x, y, 1.6, '#fff4e0', rim=False)
        p.poly([(-16, 30), (-26, 35), (-24, 24)], c['band'])
        p.poly([(-16, 28), (-25, 19), (-19, 17)], c['band'])
        # eye patch on the near eye and its strap
        p.line(-15, 33, 20, 22, 1.8, '#111', rim=False)
        p.ellipse(16, 24, 4.5, 4, '#111', rim=False)
        # stubble beard
        p.path('M 4 -10 Q 12 -2 21 -14 Q 20 -6 12 -4 Q 6 -4 4 -10 Z', fill=c['beard'])
    elif part in ('bodyUpper2', 'bodyUpper1'):
        spec = PARTS[part]
        cy = spec['center'][1] * 100
        h = spec['size'][1] * 100
        w = spec['size'][0] * 100
        y = cy - h / 2 + 3
        while y < cy + h / 2 - 2:
            p.rect(-w / 2 + 1.5, y, w / 2 - 1.5, y + 3.2, c['stripe'], r=0, rim=False)
            y += 7
    elif part == 'bodyLower':
        p.rect(-16, 5, 16, 11, '#5a3a1e', r=1)
        p.rect(2, 4, 9, 12, '#e8b923', r=1)
    elif part.startswith('armUpper'):
        for y in (-4, -13, -22, -31):
            p.line(0, y, 0, y - 3, 11, c['stripe'], rim=False, cap='butt')
    elif part.startswith('legLower'):
        p.line(0, -30, 0, -41, 12.5, '#1b1b1b', rim=False, cap='butt')  # boot tops


def miner_extras(p, part, c, far):
    if part == 'head':
        # hard hat with a lamp; the face is a block
        p.rect(-18, 34, 22, 44, c['hat'], r=6)
        p.rect(-21, 32, 26, 36, shade(c['hat'], 0.85), r=2)
        p.circle(22, 40, 4.2, '#fff7b0')
        p.circle(22, 40, 2, '#ffffff', rim=False)
    elif part in ('bodyUpper2', 'bodyUpper1'):
        spec = PARTS[part]
        cy = spec['center'][1] * 100
        h = spec['size'][1] * 100
        w = spec['size'][0] * 100
        p.rect(-w / 2 + 1.2, cy - 4 if part == 'bodyUpper2' else cy - 2, w / 2 - 1.2,
               (cy if part == 'bodyUpper2' else cy + 2), '#d7dde3', r=0, rim=False)
        if part == 'bodyUpper2':
            p.rect(-3, cy + h / 2 - 7, 3, cy + h / 2, c['shirt'], r=0, rim=False)
    elif part == 'bodyLower':
        p.rect(-16, 4, 16, 9, '#3b2f22', r=0)
    elif part.startswith('legUpper'):
        p.rect(-7.5, -43, 7.5, -36, '#2c2c2c', r=1)   # knee pad
    elif part.startswith('foot'):
        p.rect(11, -7, 18, 1, '#9aa3ab', r=2, rim=False)  # steel toe


def wader_extras(p, part, c, far):
    if part == 'head':
        # bucket hat with a fly hooked in its band, and a short grey beard
        p.path('M -24 -30 L 28 -30 L 20 -38 Q 2 -56 -16 -38 Z', fill=c['hat'], stroke=c['outline'], width=OUTLINE_W)
        p.rect(-15, 33, 19, 37, shade(c['hat'], 0.75), r=0, rim=False)
        p.circle(-8, 35, 2.2, '#d43f2f', rim=False)
        p.line(-8, 35, -11, 31, 1.2, '#4b3a1a', rim=False)
        p.path('M 3 -11 Q 12 2 21 -12 Q 18 -3 12 -2 Q 6 -3 3 -11 Z', fill='#b8b8b0')
    elif part == 'bodyUpper2':
        # plaid shirt showing above the bib, braces over the shoulders
        for x in (-13, -5, 3, 11):
            p.line(x, 29, x, 18, 2.2, '#2a1c1c', rim=False, cap='butt')
        p.line(-16, 24, 16, 24, 2.2, '#2a1c1c', rim=False, cap='butt')
        p.rect(-15, 0, 15, 17, c['wader'], r=3)
        p.line(-9, 17, -9, 30, 3, '#1e3b21', rim=False)
        p.line(9, 17, 9, 30, 3, '#1e3b21', rim=False)
        p.circle(-9, 16, 1.8, '#cfcfcf', rim=False)
        p.circle(9, 16, 1.8, '#cfcfcf', rim=False)
    elif part.startswith('armUpper'):
        for y in (-8, -20):
            p.line(0, y, 0, y - 2, 11, '#2a1c1c', rim=False, cap='butt')
    elif part.startswith('legLower'):
        p.line(0, -26, 0, -28, 12, shade(c['wader'], 0.7), rim=False, cap='butt')


def agent_extras(p, part, c, far):
    if part == 'head':
        # fedora and dark glasses
        p.rect(-24, 33, 28, 37, c['hat'], r=2)
        p.path('M -15 -36 L -13 -50 Q 3 -56 18 -50 L 20 -36 Z', fill=c['hat'], stroke=c['outline'], width=OUTLINE_W)
        p.rect(-14, 36, 20, 40, '#1c1c1c', r=0, rim=False)
        p.rect(6, 22, 21, 28, '#0e0e12', r=2, rim=False)
        p.line(-15, 27, 7, 26, 1.6, '#0e0e12', rim=False)
        p.path('M 10 -14 L 19 -14', stroke='#5b3b2c', width=1.8)
    elif part == 'bodyUpper2':
        # coat lapels and a turned-up collar
        p.poly([(4, 30), (17, 30), (15, 22), (8, 14)], shade(c['top'], 0.8))
        p.poly([(-4, 30), (-17, 31), (-14, 22)], shade(c['top'], 0.8))
        p.line(6, 2, 6, 24, 1.4, '#1a1a1a', rim=False)
        for y in (8, 16):
            p.circle(9, y, 1.3, '#1a1a1a', rim=False)
    elif part == 'bodyUpper1':
        p.rect(-14, 1, 14, 6, '#3a3128', r=1)     # coat belt
        p.rect(5, 0, 10, 7, '#a08a5a', r=1, rim=False)
    elif part == 'bodyLower':
        p.rect(-16, -15, 16, -5, c['top'], r=3)   # coat skirt
    elif part.startswith('legUpper'):
        p.line(0, -2, 0, -18, 15, c['coat'], rim=False, cap='butt')  # coat hem over the thigh


def acrobat_extras(p, part, c, far):
    if part == 'head':
        # hooded suit with big round goggles and a tied-back tail
        p.path('M -17 -14 Q -20 -40 2 -42 Q 22 -41 21 -20 L 14 -8 Q -2 -2 -17 -14 Z', fill=c['top'], stroke=c['outline'], width=OUTLINE_W)
        p.circle(10, 26, 5.2, c['lens'])
        p.circle(19, 25, 4.2, c['lens'])
        p.line(-16, 27, 5, 26, 2, '#5b4a00', rim=False)
        p.path('M -17 -30 Q -26 -26 -24 -16', stroke=c['outline'], width=4)
        p.path('M -17 -30 Q -26 -26 -24 -16', stroke=c['lens'], width=2)
    elif part in ('bodyUpper2', 'bodyUpper1'):
        spec = PARTS[part]
        cy = spec['center'][1] * 100
        # diamonds across the suit
        for dx in (-8, 8) if part == 'bodyUpper1' else (-9, 0, 9):
            p.poly([(dx, cy + 7), (dx + 4.5, cy), (dx, cy - 7), (dx - 4.5, cy)], c['lens'], rim=False)
    elif part == 'bodyLower':
        p.rect(-16, 2, 16, 6, '#4b2a6b', r=0, rim=False)
        p.rect(-14, -4, -4, 4, c['lens'], r=2)          # chalk bag
    elif part.startswith('armLower'):
        p.line(0, -24, 0, -28, 10.5, c['lens'], rim=False, cap='butt')
    elif part.startswith('legLower'):
        p.line(0, -2, 0, -6, 12.5, c['lens'], rim=False, cap='butt')


def headband_extras(colour):
    def ex(p, part, c, far):
        if part == 'head':
            p.path('M -17 -30 Q 2 -38 21 -30 L 21 -25 Q 2 -33 -17 -25 Z', fill=colour)
            p.poly([(-17, 29), (-27, 24), (-25, 20), (-17, 26)], colour, rim=False)
    return ex


def cap_extras(colour):
    def ex(p, part, c, far):
        if part == 'head':
            p.path('M -17 -28 Q 2 -50 21 -28 Z', fill=colour, stroke=c['outline'], width=OUTLINE_W)
            p.rect(-28, 27, -14, 31, shade(colour, 0.8), r=2)   # peak worn backwards
    return ex


def hood_extras(p, part, c, far):
    if part == 'head':
        p.path('M -18 -12 Q -22 -44 2 -44 Q 24 -43 22 -22 L 20 -28 Q 4 -34 -2 -22 L -4 -8 Z',
               fill=shade(c['skin'], 0.7), stroke=c['outline'], width=OUTLINE_W)


LOOKS = {
    'stickman': classic(plain('#f4f1ea', outline='#1c1c1c'), 'dots', stickman_extras),
    'pirate': classic(dict(skin='#e9b98a', top='#f5f0e6', mid='#f5f0e6', hips='#233a66', sleeve='#f5f0e6',
                           forearm='#e9b98a', hand='#e9b98a', thigh='#233a66', shin='#233a66', shoe='#1b1b1b',
                           outline='#1d1a17', band='#c8242b', stripe='#c8242b', beard='#4a2f1b'), 'dots', pirate_extras),
    'minecraft': classic(dict(skin='#e2b48a', top='#f07f1a', mid='#f07f1a', hips='#5d646b', sleeve='#7c868f',
                              forearm='#7c868f', hand='#7a4e2a', thigh='#4d545b', shin='#4d545b', shoe='#6b4424',
                              outline='#1f1c19', hat='#f3c623', shirt='#7c868f'), 'square', miner_extras),
    'wader': classic(dict(skin='#d9a47a', top='#b53a2e', mid='#3f7a43', hips='#3f7a43', sleeve='#b53a2e',
                          forearm='#d9a47a', hand='#d9a47a', thigh='#3f7a43', shin='#3f7a43', shoe='#2a5430',
                          outline='#1a1d19', hat='#8a8a4a', wader='#3f7a43'), 'dots', wader_extras),
    'hitman': classic(dict(skin='#efd3b4', top='#5a5e63', mid='#5a5e63', hips='#2f3236', sleeve='#5a5e63',
                           forearm='#5a5e63', hand='#1b1b1b', thigh='#2f3236', shin='#2f3236', shoe='#121212',
                           outline='#141414', hat='#6b4a2e', coat='#5a5e63', ink='#1d1d1d'), 'dots', agent_extras),
    'spider': classic(dict(skin='#1f9e98', top='#1f9e98', mid='#1f9e98', hips='#1f9e98', sleeve='#1f9e98',
                           forearm='#1f9e98', hand='#1f9e98', thigh='#1f9e98', shin='#1f9e98', shoe='#6b3fa0',
                           outline='#10201f', lens='#ffd23f', ink='#10201f'), 'none', acrobat_extras),
    'enemyStickman': classic(plain('#9aa7b8', outline='#1b1f26'), 'angry'),
    'enemyRedStickman': classic(plain('#d8473f', outline='#1f1412'), 'angry', headband_extras('#1b1b1b')),
    'enemyGreenStickman': classic(plain('#57b05a', outline='#132013'), 'angry', cap_extras('#f08a24')),
    'enemyBlackStickman': classic(plain('#2e2e33', outline='#6b6b75', ink='#ff5a4a'), 'angry', hood_extras),
}


def write_all():
    for look, (palette, draw) in LOOKS.items():
        folder = os.path.join(HERE, look)
        os.makedirs(folder, exist_ok=True)
        for name, spec in PARTS.items():
            pic = draw(name, palette)
            if name == 'head' and look == 'minecraft':
                # the miner's head is a block; redraw the face over the square base
                pic = Pic(palette['outline'])
                head_base(pic, palette, blocky=True)
                eyes(pic, palette, 'square')
                miner_extras(pic, 'head', palette, False)
            with open(os.path.join(folder, name + '.svg'), 'w') as f:
                f.write(pic.svg(spec['art']))


# ---- effects shared by every look ---------------------------------------------------------

FX = {
    # the broken-bone flash: a pale bone snapped in the middle, drawn upright 12 x 60
    'bone': ('0 0 12 60', 48, 240,
             '<path d="M6 3 a3 3 0 1 0 -3 3 L4 26 L7 30 L5 34 L4 54 a3 3 0 1 0 3 3 a3 3 0 1 0 3 -3 '
             'L8 34 L6 30 L9 26 L8 6 a3 3 0 1 0 -2 -3 Z" fill="#fbf6e9" stroke="#3a2a1c" stroke-width="1.4" stroke-linejoin="round"/>'
             '<path d="M2 30 L5 28 L7 32 L10 29" fill="none" stroke="#c0392b" stroke-width="1.2" stroke-linecap="round"/>'),
    # the aiming arrow, pointing along +x from its pivot at the left end
    'aim-arrow': ('0 0 100 30', 400, 120,
                  '<path d="M4 11 L66 11 L66 3 L96 15 L66 27 L66 19 L4 19 Z" fill="#ffd84a" stroke="#3b2b00" stroke-width="3" stroke-linejoin="round"/>'
                  '<path d="M14 15 L56 15" stroke="#fff3b8" stroke-width="2.5" stroke-linecap="round" stroke-dasharray="6 6"/>'),
    # the launch-direction arrow of the Dismount start pose
    'launch-arrow': ('0 0 100 40', 400, 160,
                     '<path d="M4 14 L60 14 L60 4 L96 20 L60 36 L60 26 L4 26 Z" fill="#ff6b3d" stroke="#3a1406" stroke-width="3" stroke-linejoin="round"/>'),
    # a puff of dust and of drag smoke, for the particle effects
    'dust': ('0 0 32 32', 64, 64, '<circle cx="16" cy="16" r="13" fill="#c9b48f" fill-opacity="0.85"/>'),
    'smoke': ('0 0 32 32', 64, 64, '<circle cx="16" cy="16" r="14" fill="#d8d8d8" fill-opacity="0.7"/>'),
    # a tongue of fire for the burning figure
    'flame': ('0 0 32 40', 64, 80, '<path d="M16 2 C 22 12 30 18 28 28 C 26 36 20 38 16 38 C 10 38 4 35 4 27 C 4 20 10 16 12 8 C 14 14 17 16 16 2 Z" fill="#ff8a1f"/>'
              '<path d="M16 16 C 19 22 23 25 22 30 C 21 34 18 35 16 35 C 13 35 10 33 10 29 C 10 25 14 23 16 16 Z" fill="#ffe15a"/>'),
    # the little star of an enemy knocked out
    'star': ('0 0 32 32', 64, 64, '<path d="M16 2 L20 12 L30 12 L22 19 L25 30 L16 23 L7 30 L10 19 L2 12 L12 12 Z" fill="#ffe14d" stroke="#7a5a00" stroke-width="1.5" stroke-linejoin="round"/>'),
}


def write_fx():
    folder = os.path.join(HERE, 'fx')
    os.makedirs(folder, exist_ok=True)
    for name, (box, w, h, body) in FX.items():
        with open(os.path.join(folder, name + '.svg'), 'w') as f:
            f.write(f'<svg xmlns="http://www.w3.org/2000/svg" viewBox="{box}" width="{w}" height="{h}">\n  {body}\n</svg>\n')


if __name__ == '__main__':
    write_all()
    write_fx()
