#!/usr/bin/python3
"""Draws every sprite under content/Assets/01.Sprites/ and writes a NAME.png.json sidecar
beside each one.

Shapes are signed distance fields evaluated on a 4x supersampled grid, composited in
premultiplied float RGBA and downscaled with LANCZOS, so edges come out smooth without
any hand-drawn source files. Deterministic: the only randomness (backdrop layout) uses a
fixed seed.

Rerun:  /usr/bin/python3 tools/art/make_sprites.py
Needs:  python3-numpy, python3-pil, fonts-noto-cjk
"""
import json
import math
import os
import sys

import numpy as np
from PIL import Image, ImageDraw, ImageFont

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
sys.path.insert(0, os.path.join(ROOT, "tools", "content"))
import format_json  # noqa: E402
OUT = os.path.join(ROOT, "content", "Assets", "01.Sprites")
CJK_BOLD = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc"
CJK_SC_INDEX = 2  # Noto Sans CJK SC inside the collection
SS = 4  # supersampling factor

# World sprites: 200 px per unit, so a 144 px tile is 0.72 units on a 0.75 pitch.
WORLD_PPU = 200
TILE = 144
CELL = 150


def hexc(s):
    s = s.lstrip("#")
    return np.array([int(s[i:i + 2], 16) / 255.0 for i in (0, 2, 4)])


def mix(a, b, t):
    return a * (1 - t) + b * t


WHITE = np.array([1.0, 1.0, 1.0])
INK = hexc("3B2F4A")  # deep plum used for outlines and shadows

# ---------------------------------------------------------------- canvas

class Canvas:
    def __init__(self, w, h):
        self.w, self.h = w, h
        self.px = np.zeros((h * SS, w * SS, 4))  # premultiplied RGBA
        ys = (np.arange(h * SS) + 0.5) / SS
        xs = (np.arange(w * SS) + 0.5) / SS
        self.X, self.Y = np.meshgrid(xs, ys)

    def paint(self, alpha, color, opacity=1.0):
        """Composite `color` (rgb or HxWx3) over the canvas with coverage `alpha`."""
        a = np.clip(alpha * opacity, 0, 1)[..., None]
        col = np.broadcast_to(np.asarray(color, dtype=float), self.px.shape[:2] + (3,))
        src = np.concatenate([col * a, a], axis=-1)
        self.px = src + self.px * (1 - a)

    def vgrad(self, top, bottom, y0, y1):
        t = np.clip((self.Y - y0) / max(y1 - y0, 1e-6), 0, 1)[..., None]
        return mix(top, bottom, t)

    def image(self):
        # Downscale the premultiplied channels so edges do not pick up dark fringes.
        chans = [Image.fromarray(self.px[..., i].astype(np.float32), "F").resize(
            (self.w, self.h), Image.LANCZOS) for i in range(4)]
        small = np.clip(np.stack([np.asarray(ch) for ch in chans], axis=-1), 0, 1)
        a = small[..., 3:4]
        rgb = np.where(a > 1e-4, small[..., :3] / np.maximum(a, 1e-4), 0)
        out = np.concatenate([np.clip(rgb, 0, 1), a], axis=-1)
        return Image.fromarray((out * 255 + 0.5).astype(np.uint8), "RGBA")


def cov(d, soft=0.0):
    """Coverage from a signed distance in output pixels; `soft` widens the edge (shadows)."""
    width = max(soft, 1.0 / SS)
    return np.clip(0.5 - d / width, 0, 1)


def smooth_cov(d, soft):
    t = np.clip(0.5 - d / soft, 0, 1)
    return t * t * (3 - 2 * t)

# ---------------------------------------------------------------- distance fields

def sd_round_rect(c, cx, cy, w, h, r):
    qx = np.abs(c.X - cx) - (w / 2 - r)
    qy = np.abs(c.Y - cy) - (h / 2 - r)
    outside = np.hypot(np.maximum(qx, 0), np.maximum(qy, 0))
    inside = np.minimum(np.maximum(qx, qy), 0)
    return outside + inside - r


def sd_circle(c, cx, cy, r):
    return np.hypot(c.X - cx, c.Y - cy) - r


def sd_ellipse_approx(c, cx, cy, rx, ry):
    k = np.hypot((c.X - cx) / rx, (c.Y - cy) / ry)
    return (k - 1) * min(rx, ry)


def sd_segment(c, ax, ay, bx, by, r):
    px, py = c.X - ax, c.Y - ay
    dx, dy = bx - ax, by - ay
    h = np.clip((px * dx + py * dy) / (dx * dx + dy * dy), 0, 1)
    return np.hypot(px - dx * h, py - dy * h) - r


def sd_polyline(c, pts, r):
    d = None
    for (ax, ay), (bx, by) in zip(pts, pts[1:]):
        s = sd_segment(c, ax, ay, bx, by, r)
        d = s if d is None else np.minimum(d, s)
    return d


def sd_star(c, cx, cy, r, inner=0.5, rounding=0.0):
    """Five-pointed star pointing up, optionally with rounded points."""
    k1 = np.array([0.809016994375, -0.587785252292])
    k2 = np.array([-k1[0], k1[1]])
    r = r - rounding
    px = np.abs(c.X - cx)
    py = -(c.Y - cy)
    for k in (k1, k2):
        dot = np.maximum(px * k[0] + py * k[1], 0)
        px = px - 2 * dot * k[0]
        py = py - 2 * dot * k[1]
    px = np.abs(px)
    py = py - r
    bax, bay = inner * -k1[1], inner * k1[0] - 1
    h = np.clip((px * bax + py * bay) / (bax * bax + bay * bay), 0, r)
    d = np.hypot(px - bax * h, py - bay * h) * np.sign(py * bax - px * bay)
    return d - rounding


def text_mask(c, text, font, cx, cy, stroke=0, angle=0.0):
    """Coverage of text centred at (cx, cy) in output pixels, drawn at supersampled size."""
    big = Image.new("L", (c.w * SS, c.h * SS), 0)
    layer = Image.new("L", (c.w * SS, c.h * SS), 0)
    d = ImageDraw.Draw(layer)
    d.text((cx * SS, cy * SS), text, font=font, fill=255, anchor="mm",
           stroke_width=int(stroke * SS), stroke_fill=255)
    if angle:
        layer = layer.rotate(angle, resample=Image.BICUBIC, center=(cx * SS, cy * SS))
    big.paste(layer)
    return np.asarray(big).astype(np.float64) / 255.0


def cjk_font(size_px):
    return ImageFont.truetype(CJK_BOLD, int(size_px * SS), index=CJK_SC_INDEX)

# ---------------------------------------------------------------- output

def save(img, rel, sidecar):
    path = os.path.join(OUT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    img.save(path, optimize=True)
    # Written in the content layout (tools/content/format_json.py), so the content test passes.
    with open(path + ".json", "w", encoding="utf-8") as fh:
        fh.write(format_json.format_text(json.dumps(sidecar, ensure_ascii=False)))
    print(f"{rel:28s} {img.width}x{img.height} {sidecar}")


WORLD = {"pixelsPerUnit": WORLD_PPU}


def nine(border):
    return {"border": list(border)}

# ---------------------------------------------------------------- tiles

TILE_COLOURS = {
    "Yellow": "FFC53D",
    "Purple": "A97CF0",
    "Red": "FF6464",
    "Blue": "4DA6FF",
    "Green": "52CC74",
    "Pink": "FF78C4",
}


def candy_body(c, base, cx, cy, size, radius):
    """Rounded candy square: soft drop shadow, darker rim, gradient body, pale centre, gloss."""
    dark = mix(base, INK, 0.35)
    light = mix(base, WHITE, 0.35)
    # soft shadow below
    sh = sd_round_rect(c, cx, cy + 3.5, size, size, radius)
    c.paint(smooth_cov(sh, 7), INK, 0.28)
    body = sd_round_rect(c, cx, cy, size, size, radius)
    c.paint(cov(body), c.vgrad(mix(base, dark, 0.4), dark, cy - size / 2, cy + size / 2))
    inner = sd_round_rect(c, cx, cy - 1.5, size - 7, size - 9, radius - 3.5)
    c.paint(cov(inner), c.vgrad(light, base, cy - size / 2, cy + size / 2))
    return body, inner


def centre_plate(c, base, cx, cy, r, half_width=None):
    """Pale rounded plate in the middle so a dark number reads on every colour; wider than tall
    when half_width is given, so three large digits fit on it."""
    hw = r if half_width is None else half_width
    plate_hi = mix(base, WHITE, 0.86)
    plate_lo = mix(base, WHITE, 0.70)
    rim = sd_round_rect(c, cx, cy + 1, 2 * hw + 4, 2 * r + 4, r * 0.62 + 2)
    c.paint(cov(rim), mix(base, INK, 0.15), 0.35)
    plate = sd_round_rect(c, cx, cy, 2 * hw, 2 * r, r * 0.62)
    c.paint(cov(plate), c.vgrad(plate_hi, plate_lo, cy - r, cy + r))


def gloss(c, inner, cx, cy, size):
    g = sd_ellipse_approx(c, cx - size * 0.12, cy - size * 0.36, size * 0.30, size * 0.09)
    c.paint(cov(g) * cov(inner), WHITE, 0.55)
    dot = sd_circle(c, cx + size * 0.30, cy - size * 0.30, size * 0.045)
    c.paint(cov(dot) * cov(inner), WHITE, 0.7)


def make_tile(base_hex):
    base = hexc(base_hex)
    c = Canvas(TILE, TILE)
    cx = cy = TILE / 2
    size, radius = 132, 34
    cy0 = cy - 2
    body, inner = candy_body(c, base, cx, cy0, size, radius)
    # The number is drawn half the tile's height, "100" about four fifths of its width.
    centre_plate(c, base, cx, cy0 + 2, 42, half_width=58)
    gloss(c, inner, cx, cy0, size)
    return c.image()


def make_line_clear(horizontal):
    base = hexc("FF9A3C")
    c = Canvas(TILE, TILE)
    cx, cy = TILE / 2, TILE / 2 - 2
    size, radius = 132, 34
    body, inner = candy_body(c, base, cx, cy, size, radius)
    # Rainbow-ish sheen so the piece stands apart from the six plain colours.
    t = np.clip((c.X - (cx - 66)) / 132, 0, 1)[..., None]
    sheen = mix(hexc("FF6FA8"), hexc("FFC23D"), t)
    c.paint(cov(inner), sheen, 0.55)
    # A double-headed arrow along the line the piece clears, beside the number rather than under
    # it: below the number on a row piece, to its right on a column piece. The number's plate sits
    # where the game draws the number (the piece templates place the label to match).
    if horizontal:
        ax, ay, alen = cx, cy + 38, 50
        px, py, pr, phw = cx, cy - 12, 30, 52
    else:
        ax, ay, alen = cx + 44, cy + 2, 50
        px, py, pr, phw = cx - 14, cy + 2, 34, 40

    def along(a, b):
        return (ax + a, ay + b) if horizontal else (ax + b, ay + a)

    def arrow_sd(grow):
        shaft = sd_segment(c, *along(-alen + 18, 0), *along(alen - 18, 0), 5 + grow)
        d = shaft
        for sign in (-1, 1):
            tip, back, half = alen + grow, alen - 22 - grow, 15 + grow
            pts = [along(sign * back, -half), along(sign * tip, 0), along(sign * back, half)]
            # filled triangle: inside all three edges
            (qax, qay), (bx, by), (qx, qy) = pts
            def edge(px_, py_, rx, ry):
                return ((c.X - px_) * (ry - py_) - (c.Y - py_) * (rx - px_)) / np.hypot(rx - px_, ry - py_)
            e1, e2, e3 = edge(qax, qay, bx, by), edge(bx, by, qx, qy), edge(qx, qy, qax, qay)
            sgn = np.sign(e1 + e2 + e3 + 1e-9)
            tri = np.maximum(np.maximum(-sgn * e1, -sgn * e2), -sgn * e3)
            d = np.minimum(d, tri)
        return d

    c.paint(cov(arrow_sd(4.0) - 0.5) * cov(inner), mix(base, INK, 0.55), 0.6)
    c.paint(cov(arrow_sd(0.0)) * cov(inner), WHITE)
    centre_plate(c, base, px, py + 2, pr, half_width=phw)
    gloss(c, inner, cx, cy, size)
    return c.image()


def make_bubble():
    """An opaque, glassy blue orb: it fills its cell like a block, so it reads as an obstacle."""
    c = Canvas(TILE, TILE)
    cx, cy, r = TILE / 2, TILE / 2, 64
    sh = sd_circle(c, cx, cy + 4, r)
    c.paint(smooth_cov(sh, 8), INK, 0.3)
    d = sd_circle(c, cx, cy, r)
    rr = np.clip(np.hypot(c.X - (cx - 16), c.Y - (cy - 20)) / (1.5 * r), 0, 1)[..., None]
    body = mix(hexc("BDEBFF"), hexc("3C8DD8"), rr ** 0.9)
    c.paint(cov(d), body)
    c.paint(cov(d) * cov(-(d + 4.0)), hexc("2D6FB8"), 0.8)  # dark rim: a solid edge
    # a band of lighter glass round the lower right, as light through a thick shell
    arc = np.abs(np.hypot(c.X - cx, c.Y - cy) - (r - 12)) - 4
    arc_mask = cov(arc) * np.clip((c.X - cx + c.Y - cy) / (r * 0.9) - 0.2, 0, 1)
    c.paint(arc_mask, hexc("D6F3FF"), 0.6)
    hl = sd_ellipse_approx(c, cx - 22, cy - 30, 22, 13)
    c.paint(smooth_cov(hl, 5), WHITE, 0.95)
    hl2 = sd_circle(c, cx - 42, cy - 6, 6)
    c.paint(cov(hl2), WHITE, 0.9)
    return c.image()


def make_cell():
    c = Canvas(CELL, CELL)
    m = CELL / 2
    d = sd_round_rect(c, m, m, CELL - 6, CELL - 6, 22)
    c.paint(cov(d), c.vgrad(hexc("FFFFFF"), hexc("EEF0FF"), 0, CELL), 0.55)
    ring = np.abs(d + 1.5) - 1.0
    c.paint(cov(ring), hexc("B7B3E8"), 0.35)
    return c.image()


def make_board_frame():
    n = 192
    c = Canvas(n, n)
    m = n / 2
    sh = sd_round_rect(c, m, m + 6, n - 20, n - 20, 52)
    c.paint(smooth_cov(sh, 14), INK, 0.25)
    outer = sd_round_rect(c, m, m, n - 20, n - 20, 52)
    c.paint(cov(outer), c.vgrad(hexc("B79CF5"), hexc("8F73E0"), 10, n - 10))
    hl = sd_round_rect(c, m, m - 1.5, n - 26, n - 29, 48)
    c.paint(cov(hl), c.vgrad(hexc("D6C7FF"), hexc("A68BEE"), 10, n - 10))
    inner = sd_round_rect(c, m, m, n - 44, n - 44, 40)
    c.paint(cov(inner + 2), hexc("6E55C4"), 0.5)
    c.paint(cov(inner), c.vgrad(hexc("FBF8FF"), hexc("EDE7FF"), 22, n - 22), 0.92)
    return c.image()

# ---------------------------------------------------------------- board effects (white, tinted in the game)

def make_glow():
    """Soft rounded glow, stretched along a matched line or a line piece's beam."""
    n = 64
    c = Canvas(n, n)
    d = sd_round_rect(c, n / 2, n / 2, n - 16, n - 16, 20)
    c.paint(smooth_cov(d, 14), WHITE)
    return c.image()


def make_ring():
    """Rounded square outline a little larger than a tile: the lifted tile, the marked neighbour, the hint."""
    n = 176
    c = Canvas(n, n)
    d = sd_round_rect(c, n / 2, n / 2, n - 12, n - 12, 44)
    ring = np.abs(d + 5) - 5
    c.paint(smooth_cov(ring - 3, 6), WHITE, 0.35)
    c.paint(cov(ring), WHITE)
    return c.image()


def make_spark():
    n = 48
    c = Canvas(n, n)
    c.paint(smooth_cov(sd_circle(c, n / 2, n / 2, 14), 10), WHITE, 0.6)
    c.paint(cov(sd_star(c, n / 2, n / 2 + 1, 18, 0.45, 2)), WHITE)
    return c.image()


def make_lens_end():
    """A disc: the two ends of the factor lens's pill (its middle is a plain stretched square)."""
    n = 64
    c = Canvas(n, n)
    c.paint(cov(sd_circle(c, n / 2, n / 2, n / 2 - 1)), WHITE)
    return c.image()


def make_lens_mid():
    img = Image.new("RGBA", (8, 64), (255, 255, 255, 255))
    return img

# ---------------------------------------------------------------- stars

GOLD_TOP, GOLD_BOT, GOLD_RIM = hexc("FFE27A"), hexc("FFB020"), hexc("E08A00")
GREY_TOP, GREY_BOT, GREY_RIM = hexc("E4E1EE"), hexc("C3BFD3"), hexc("9C97B0")


def make_hand():
    """A white cartoon glove pointing up, for the first level's guide; the fingertip is the pivot."""
    # Sides that halve evenly down the mipmap chain, with room round the glove for its shadow.
    w, h, ox, oy = 192, 224, 16, 0
    c = Canvas(w, h)
    finger = sd_segment(c, ox + 60, oy + 22, ox + 60, oy + 84, 14)
    palm = sd_round_rect(c, ox + 84, oy + 120, 80, 74, 28)
    knuckles = np.minimum.reduce([sd_circle(c, ox + 84 + 16 * k, oy + 88 + 2 * k, 13) for k in range(3)])
    thumb = sd_segment(c, ox + 56, oy + 124, ox + 36, oy + 100, 13)
    cuff = sd_round_rect(c, ox + 92, oy + 160, 66, 24, 10)
    hand = np.minimum.reduce([finger, palm, knuckles, thumb])
    c.paint(smooth_cov(np.minimum(hand, cuff) - 2, 10), INK, 0.30)
    c.paint(cov(np.minimum(hand, cuff) - 5), INK)
    c.paint(cov(hand), WHITE)
    c.paint(cov(cuff), c.vgrad(hexc("FFD23F"), hexc("FF9F1C"), oy + 148, oy + 172))
    for k in range(2):
        x = ox + 92 + 16 * k
        c.paint(cov(sd_segment(c, x, oy + 86 + 2 * k, x, oy + 100 + 2 * k, 1.6)), INK, 0.7)
    c.paint(cov(sd_segment(c, ox + 62, oy + 104, ox + 70, oy + 114, 1.6)), INK, 0.5)
    return c.image()

def draw_star(c, cx, cy, r, filled):
    top, bot, rim = (GOLD_TOP, GOLD_BOT, GOLD_RIM) if filled else (GREY_TOP, GREY_BOT, GREY_RIM)
    rnd = r * 0.12
    sh = sd_star(c, cx, cy + r * 0.06, r, 0.5, rnd)
    c.paint(smooth_cov(sh, r * 0.10), INK, 0.22)
    outline = sd_star(c, cx, cy, r, 0.5, rnd)
    c.paint(cov(outline), rim)
    body = sd_star(c, cx, cy - r * 0.02, r * 0.86, 0.5, rnd * 0.8)
    c.paint(cov(body), c.vgrad(top, bot, cy - r, cy + r * 0.8))
    if filled:
        g = sd_ellipse_approx(c, cx - r * 0.16, cy - r * 0.28, r * 0.20, r * 0.11)
        c.paint(smooth_cov(g, r * 0.06) * cov(body), WHITE, 0.75)
    else:
        c.paint(cov(body + r * 0.1) * 0.0, WHITE)


def make_star(filled):
    n = 128
    c = Canvas(n, n)
    draw_star(c, n / 2, n / 2 + 3, 58, filled)
    return c.image()


def make_star_rating(count):
    w, h = 480, 200
    c = Canvas(w, h)
    slots = [(95, 118, 72), (240, 92, 88), (385, 118, 72)]
    for i, (x, y, r) in enumerate(slots):
        draw_star(c, x, y, r, i < count)
    return c.image()

# ---------------------------------------------------------------- UI

def make_button(top, bottom, lip):
    # Corners sit wholly inside the nine-slice borders, so the button stretches cleanly.
    w, h = 160, 140
    c = Canvas(w, h)
    cx = w / 2
    sh = sd_round_rect(c, cx, 75, w - 12, h - 22, 38)
    c.paint(smooth_cov(sh, 8), INK, 0.25)
    base = sd_round_rect(c, cx, 71, w - 16, 116, 36)  # the 3-D lip under the face
    c.paint(cov(base), lip)
    face = sd_round_rect(c, cx, 65, w - 16, 104, 36)
    c.paint(cov(face), c.vgrad(top, bottom, 13, 117))
    g = sd_round_rect(c, cx, 30, w - 44, 16, 8)
    c.paint(smooth_cov(g, 4) * cov(face), WHITE, 0.35)
    return c.image()


def make_select_ring():
    # The frame-rate marker: an outline laid over the chosen button, so its caption shows through.
    w, h = 160, 140
    c = Canvas(w, h)
    cx = w / 2
    outer = sd_round_rect(c, cx, 68, w - 8, h - 12, 42)
    inner = sd_round_rect(c, cx, 68, w - 32, h - 36, 30)
    ring = np.minimum(cov(outer), 1 - cov(inner))
    c.paint(smooth_cov(outer, 6) * (1 - cov(inner)), INK, 0.3)
    c.paint(ring, c.vgrad(hexc("FFE27A"), hexc("FFB347"), 6, h - 6))
    edge = np.minimum(cov(sd_round_rect(c, cx, 68, w - 26, h - 30, 33)), 1 - cov(inner))
    c.paint(edge, WHITE, 0.9)
    return c.image()


def make_panel():
    n = 256
    c = Canvas(n, n)
    m = n / 2
    sh = sd_round_rect(c, m, m + 8, n - 24, n - 24, 56)
    c.paint(smooth_cov(sh, 16), INK, 0.28)
    outer = sd_round_rect(c, m, m, n - 28, n - 28, 54)
    c.paint(cov(outer), hexc("C9B6FF"))
    inner = sd_round_rect(c, m, m, n - 40, n - 40, 48)
    c.paint(cov(inner), c.vgrad(hexc("FFFDF8"), hexc("FFF3E4"), 20, n - 20))
    return c.image()


def make_panel_dark():
    n = 128
    c = Canvas(n, n)
    d = sd_round_rect(c, n / 2, n / 2, n - 4, n - 4, 30)
    c.paint(cov(d), hexc("1E1633"), 0.62)
    return c.image()


def make_white():
    img = Image.new("RGBA", (16, 16), (255, 255, 255, 255))
    return img


def make_slider_background():
    # Rounded rather than a full capsule, so the nine-slice keeps a middle band to stretch.
    w, h = 128, 40
    c = Canvas(w, h)
    d = sd_round_rect(c, w / 2, h / 2, w - 4, 32, 12)
    c.paint(cov(d), hexc("5B4A8A"), 0.35)
    inner = sd_round_rect(c, w / 2, 21, w - 8, 26, 8)
    c.paint(cov(inner), hexc("E6E0F7"))
    return c.image()


def make_slider_fill():
    w, h = 128, 40
    c = Canvas(w, h)
    d = sd_round_rect(c, w / 2, 20.5, w - 8, 27, 9.5)
    c.paint(cov(d), c.vgrad(hexc("8BE88F"), hexc("33B864"), 7, 34))
    g = sd_round_rect(c, w / 2, 14, w - 24, 5, 2.5)
    c.paint(smooth_cov(g, 2.5), WHITE, 0.5)
    return c.image()


def make_slider_handle():
    n = 72
    c = Canvas(n, n)
    m = n / 2
    c.paint(smooth_cov(sd_circle(c, m, m + 3, 30), 6), INK, 0.3)
    c.paint(cov(sd_circle(c, m, m, 30)), hexc("FF8A3D"))
    c.paint(cov(sd_circle(c, m, m - 1, 24)), c.vgrad(WHITE, hexc("F1ECFF"), m - 24, m + 24))
    c.paint(cov(sd_circle(c, m, m, 9)), hexc("FFB36B"))
    return c.image()


def make_toggle(on):
    w, h = 160, 88
    c = Canvas(w, h)
    track_col = (hexc("5FD47E"), hexc("36B35E")) if on else (hexc("D5D1E3"), hexc("B3AEC8"))
    sh = sd_round_rect(c, w / 2, h / 2 + 3, w - 12, h - 18, (h - 18) / 2)
    c.paint(smooth_cov(sh, 6), INK, 0.22)
    track = sd_round_rect(c, w / 2, h / 2, w - 12, h - 18, (h - 18) / 2)
    c.paint(cov(track), c.vgrad(track_col[1], track_col[0], 9, h - 9))
    kx = w - 12 - 29 - 4 if on else 12 + 29 + 4 - 6
    kx = (w - 6 - 35) if on else (6 + 35)
    c.paint(smooth_cov(sd_circle(c, kx, h / 2 + 3, 29), 5), INK, 0.3)
    c.paint(cov(sd_circle(c, kx, h / 2, 29)), c.vgrad(WHITE, hexc("EDE9F7"), h / 2 - 29, h / 2 + 29))
    return c.image()


def make_checkmark():
    n = 96
    c = Canvas(n, n)
    pts = [(22, 50), (40, 68), (74, 28)]
    c.paint(smooth_cov(sd_polyline(c, [(x, y + 3) for x, y in pts], 13), 4), INK, 0.25)
    c.paint(cov(sd_polyline(c, pts, 13)), WHITE)
    c.paint(cov(sd_polyline(c, pts, 8)), c.vgrad(hexc("6FE38C"), hexc("2FAE5A"), 20, 76))
    return c.image()


def make_backdrop():
    """Tileable pastel pattern: every shape is drawn at all wrap offsets so edges meet."""
    n = 512
    c = Canvas(n, n)
    c.paint(np.ones_like(c.X), hexc("E9E4FF"))
    rng = np.random.default_rng(20240611)
    colours = [hexc(v) for v in TILE_COLOURS.values()]
    grid = 4
    step = n / grid
    items = []
    for gy in range(grid):
        for gx in range(grid):
            # two items per cell, jittered, alternating number and rounded square / dot
            for k in range(2):
                x = (gx + 0.25 + 0.5 * k + rng.uniform(-0.12, 0.12)) * step
                y = (gy + 0.25 + 0.5 * ((k + gx) % 2) + rng.uniform(-0.12, 0.12)) * step
                items.append((x, y, int(rng.integers(0, 3)), int(rng.integers(1, 19)),
                              colours[int(rng.integers(0, len(colours)))], rng.uniform(-25, 25)))
    for x, y, kind, num, col, ang in items:
        for ox in (-n, 0, n):
            for oy in (-n, 0, n):
                px, py = x + ox, y + oy
                if not (-60 < px < n + 60 and -60 < py < n + 60):
                    continue
                if kind == 0:
                    # a ring rather than a digit: digits would look like tiles behind the board
                    d = np.abs(sd_circle(c, px, py, 15)) - 3.5
                    c.paint(cov(d), col, 0.16)
                elif kind == 1:
                    a = math.radians(ang)
                    X0, Y0 = c.X, c.Y
                    c.X = (X0 - px) * math.cos(a) + (Y0 - py) * math.sin(a) + px
                    c.Y = -(X0 - px) * math.sin(a) + (Y0 - py) * math.cos(a) + py
                    d = sd_round_rect(c, px, py, 34, 34, 10)
                    c.X, c.Y = X0, Y0
                    c.paint(cov(d), col, 0.13)
                else:
                    d = sd_circle(c, px, py, 9)
                    c.paint(cov(d), col, 0.16)
    return c.image()


def make_title():
    w, h = 900, 300
    c = Canvas(w, h)
    font = cjk_font(190)
    chars = "因数三消"
    cols = [("FF8A5B", "FF5E62"), ("FFD54F", "FFA726"), ("6FD3FF", "3D8BFF"), ("7EE08A", "34B36A")]
    angles = [6, -4, 5, -6]
    dys = [6, -8, 8, -4]
    for i, ch in enumerate(chars):
        cx = 130 + i * 213
        cy = 150 + dys[i]
        ang = angles[i]
        shadow = text_mask(c, ch, font, cx + 4, cy + 12, stroke=18, angle=ang)
        c.paint(shadow, INK, 0.35)
        outer = text_mask(c, ch, font, cx, cy, stroke=18, angle=ang)
        c.paint(outer, hexc("4A3277"))
        white = text_mask(c, ch, font, cx, cy, stroke=10, angle=ang)
        c.paint(white, WHITE)
        fill = text_mask(c, ch, font, cx, cy, angle=ang)
        top, bot = hexc(cols[i][0]), hexc(cols[i][1])
        c.paint(fill, c.vgrad(mix(top, WHITE, 0.25), bot, cy - 80, cy + 85))
        # gloss on the upper half of each glyph
        shine = fill * np.clip((cy - 15 - c.Y) / 60, 0, 1) ** 1.5
        c.paint(shine, WHITE, 0.35)
    return c.image()


def make_logo():
    w, h = 600, 300
    c = Canvas(w, h)
    # three tiles that share the factor 4: a nod to the rule of the game
    numfont = ImageFont.truetype(CJK_BOLD, int(44 * SS), index=CJK_SC_INDEX)
    for (x, y, colour, num, ang) in ((215, 92, "FFC53D", "4", -8), (300, 80, "FF78C4", "8", 0),
                                     (385, 92, "4DA6FF", "12", 8)):
        base = hexc(colour)
        size = 104
        # rotate the tile by evaluating the SDF in rotated coordinates
        a = math.radians(ang)
        X0, Y0 = c.X, c.Y
        c.X = (X0 - x) * math.cos(a) + (Y0 - y) * math.sin(a) + x
        c.Y = -(X0 - x) * math.sin(a) + (Y0 - y) * math.cos(a) + y
        body, inner = candy_body(c, base, x, y, size, 28)
        centre_plate(c, base, x, y + 2, 30)
        gloss(c, inner, x, y, size)
        c.X, c.Y = X0, Y0
        m = text_mask(c, num, numfont, x, y + 1, angle=-ang)
        c.paint(m, INK)
    # The name in the title's lettering: each character its own candy colour, outlined in plum.
    font = cjk_font(96)
    cols = [("FF8A5B", "FF5E62"), ("FFD54F", "FFA726"), ("6FD3FF", "3D8BFF"), ("7EE08A", "34B36A")]
    for i, ch in enumerate("因数三消"):
        cx, cy, ang = 138 + i * 108, 222 + (4 if i % 2 else -4), (4, -3, 3, -4)[i]
        c.paint(text_mask(c, ch, font, cx + 3, cy + 8, stroke=11, angle=ang), INK, 0.3)
        c.paint(text_mask(c, ch, font, cx, cy, stroke=11, angle=ang), hexc("4A3277"))
        c.paint(text_mask(c, ch, font, cx, cy, stroke=6, angle=ang), WHITE)
        fill = text_mask(c, ch, font, cx, cy, angle=ang)
        c.paint(fill, c.vgrad(mix(hexc(cols[i][0]), WHITE, 0.25), hexc(cols[i][1]), cy - 42, cy + 44))
    return c.image()


# ---------------------------------------------------------------- level selection

def make_lock():
    """Padlock for a locked level button: plum-grey shackle and body with a keyhole."""
    n = 96
    c = Canvas(n, n)
    shackle = [(30, 46), (30, 32), (34, 22), (42, 16), (54, 16), (62, 22), (66, 32), (66, 46)]
    c.paint(smooth_cov(sd_round_rect(c, 48, 63, 60, 44, 12), 5), INK, 0.28)
    c.paint(cov(sd_polyline(c, shackle, 7)), hexc("8C85A3"))
    c.paint(cov(sd_polyline(c, shackle, 4)), hexc("B9B3CC"))
    body = sd_round_rect(c, 48, 60, 60, 42, 11)
    c.paint(cov(body), hexc("6F6887"))
    c.paint(cov(body + 3), c.vgrad(hexc("B6AFCB"), hexc("8E87A6"), 42, 80))
    c.paint(cov(sd_circle(c, 48, 56, 6)), INK, 0.8)
    c.paint(cov(sd_segment(c, 48, 58, 48, 68, 3)), INK, 0.8)
    return c.image()


def make_menu_icon():
    """Three white bars for a menu button."""
    n = 96
    c = Canvas(n, n)
    for y in (28, 48, 68):
        c.paint(smooth_cov(sd_segment(c, 24, y + 3, 72, y + 3, 6), 3), INK, 0.25)
        c.paint(cov(sd_segment(c, 24, y, 72, y, 6)), WHITE)
    return c.image()


def make_level_node():
    """Round candy button for a level on a stage map; the number is drawn over it."""
    n = 200
    c = Canvas(n, n)
    m = n / 2
    c.paint(smooth_cov(sd_circle(c, m, m + 8, 84), 10), INK, 0.25)
    c.paint(cov(sd_circle(c, m, m + 6, 84)), hexc("D9531E"))
    face = sd_circle(c, m, m - 2, 82)
    c.paint(cov(face), c.vgrad(hexc("FFC66B"), hexc("FF7A2F"), m - 84, m + 80))
    c.paint(cov(sd_circle(c, m, m - 2, 62)), c.vgrad(hexc("FFF6E6"), hexc("FFE2BF"), m - 64, m + 60))
    g = sd_ellipse_approx(c, m - 30, m - 52, 28, 12)
    c.paint(smooth_cov(g, 5) * cov(face), WHITE, 0.55)
    return c.image()


def make_path_dot():
    """White dot of the trail between the level nodes of a stage map; the map tints it."""
    n = 48
    c = Canvas(n, n)
    c.paint(cov(sd_circle(c, n / 2, n / 2, 18)), WHITE)
    return c.image()


def make_icon():
    """Window icon: one number tile filling the square, so it still reads at 16 px."""
    size = 256
    c = Canvas(size, size)
    base = hexc("A97CF0")
    cx = cy = size / 2
    body, inner = candy_body(c, base, cx, cy - 4, 236, 62)
    centre_plate(c, base, cx, cy - 2, 76)
    gloss(c, inner, cx, cy - 4, 236)
    font = ImageFont.truetype(CJK_BOLD, int(92 * SS), index=CJK_SC_INDEX)
    c.paint(text_mask(c, "12", font, cx, cy), INK)
    return c.image()

# ---------------------------------------------------------------- main

def main():
    for name, colour in TILE_COLOURS.items():
        save(make_tile(colour), f"Tiles/Tile_{name}.png", WORLD)
    save(make_bubble(), "Tiles/Bubble.png", WORLD)
    save(make_line_clear(True), "Tiles/RowClear.png", WORLD)
    save(make_line_clear(False), "Tiles/ColumnClear.png", WORLD)
    save(make_cell(), "Tiles/Cell.png", WORLD)
    save(make_board_frame(), "Tiles/BoardFrame.png", dict(WORLD, border=[64, 64, 64, 64]))
    save(make_glow(), "Effects/Glow.png", WORLD)
    save(make_ring(), "Effects/Ring.png", WORLD)
    save(make_spark(), "Effects/Spark.png", WORLD)
    save(make_lens_end(), "Effects/LensEnd.png", WORLD)
    save(make_lens_mid(), "Effects/LensMid.png", WORLD)
    save(make_hand(), "Effects/Hand.png", dict(WORLD, pivot=[0.396, 0.964]))  # the fingertip

    save(make_star(True), "UI/Star.png", {})
    save(make_star(False), "UI/StarEmpty.png", {})
    for k in range(4):
        save(make_star_rating(k), f"UI/Star_{k}.png", {})
    save(make_button(hexc("FFB347"), hexc("FF7A2F"), hexc("D9531E")), "UI/Button.png",
         nine([48, 60, 48, 56]))
    save(make_button(hexc("7CC8FF"), hexc("4A90F0"), hexc("2F64C8")), "UI/ButtonSecondary.png",
         nine([48, 60, 48, 56]))
    save(make_select_ring(), "UI/SelectRing.png", nine([48, 48, 48, 48]))
    save(make_panel(), "UI/Panel.png", nine([76, 76, 76, 76]))
    save(make_panel_dark(), "UI/PanelDark.png", nine([40, 40, 40, 40]))
    save(make_white(), "UI/White.png", nine([4, 4, 4, 4]))
    save(make_slider_background(), "UI/SliderBackground.png", nine([16, 16, 16, 16]))
    save(make_slider_fill(), "UI/SliderFill.png", nine([16, 16, 16, 16]))
    save(make_slider_handle(), "UI/SliderHandle.png", {})
    save(make_toggle(False), "UI/ToggleOff.png", {})
    save(make_toggle(True), "UI/ToggleOn.png", {})
    save(make_checkmark(), "UI/Checkmark.png", {})
    save(make_backdrop(), "UI/Backdrop.png", {})
    save(make_title(), "UI/Title.png", {})
    save(make_logo(), "UI/Logo.png", {})
    save(make_lock(), "UI/Lock.png", {})
    save(make_menu_icon(), "UI/MenuIcon.png", {})
    save(make_level_node(), "UI/LevelNode.png", {})
    save(make_path_dot(), "UI/PathDot.png", {})
    save(make_icon(), "UI/Icon.png", {})


if __name__ == "__main__":
    main()
