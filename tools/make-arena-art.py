#!/usr/bin/env python3
"""Draws the arena store's item pictures into assets/ui/frontend/art/arena/: one per catalogue item, bigger and
brighter with each step of its group."""
import os, struct, zlib

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets", "ui", "frontend", "art", "arena")
W, H = 192, 120

def png(path, px):
    raw = b"".join(b"\x00" + bytes(c for p in px[y * W:(y + 1) * W] for c in p) for y in range(H))
    def chunk(t, d): return struct.pack(">I", len(d)) + t + d + struct.pack(">I", zlib.crc32(t + d) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", W, H, 8, 6, 0, 0, 0)) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f: f.write(data)

def hexc(s): return tuple(int(s[i:i + 2], 16) for i in (0, 2, 4)) + (255,)

SKY, GRASS, STAND, ROOF, LIGHT = hexc("2B4C6F"), hexc("3F9D5A"), hexc("8A95A5"), hexc("C9D1DB"), hexc("F5C518")

def stadium(level, n):
    # A bowl seen from the side: taller stands, a roof and floodlights as the level rises.
    t = level / max(1, n - 1)
    top = int(H * (0.62 - 0.32 * t))
    px = []
    for y in range(H):
        for x in range(W):
            u = x / W
            p = SKY
            if y > H * 0.8: p = GRASS
            elif y > top + abs(u - 0.5) * 30 * (1 - t): p = STAND
            if level >= 2 and top - 8 < y <= top and 0.08 < u < 0.92: p = ROOF
            if level >= 3 and (abs(u - 0.06) < 0.012 or abs(u - 0.94) < 0.012) and top - 28 < y < H * 0.8: p = ROOF
            if level >= 3 and (abs(u - 0.06) < 0.03 or abs(u - 0.94) < 0.03) and top - 34 < y < top - 24: p = LIGHT
            px.append(p)
    return px

def prop(level, n, colour, shape):
    # One object on grass, growing with the level.
    s = 0.35 + 0.55 * level / max(1, n - 1)
    c = hexc(colour)
    px = []
    for y in range(H):
        for x in range(W):
            u, v = (x - W / 2) / (W * 0.5 * s), (H * 0.8 - y) / (H * 0.75 * s)
            p = GRASS if y > H * 0.8 else SKY
            inside = {
                "seats": 0 <= v < 1 and abs(u) < 1 and int(v * 6) % 2 == 0 and v < 1 - abs(u) * 0.2,
                "screen": 0.35 < v < 1 and abs(u) < 0.9 or 0 <= v <= 0.35 and abs(u) < 0.08,
                "shop": 0 <= v < 0.75 and abs(u) < 0.8 or 0.75 <= v < 1 and abs(u) < 0.8 - (v - 0.75) * 3,
                "food": 0 <= v < 0.6 and abs(u) < 0.7 or 0.6 <= v < 0.8 and abs(u) < 0.9,
            }[shape]
            if inside: p = c
            if shape == "screen" and 0.45 < v < 0.9 and abs(u) < 0.78: p = hexc("101820")
            if shape == "shop" and 0.1 < v < 0.5 and abs(u) < 0.25: p = hexc("1B2430")
            px.append(p)
    return px

GROUPS = [("stadium", 6, None, None), ("seats", 5, "C9D1DB", "seats"), ("jumbotron", 4, "8A95A5", "screen"),
          ("clubshop", 4, "D94C4C", "shop"), ("fastfood", 4, "F5C518", "food")]

if __name__ == "__main__":
    os.makedirs(ROOT, exist_ok=True)
    for name, n, colour, shape in GROUPS:
        for i in range(n):
            px = stadium(i, n) if shape is None else prop(i, n, colour, shape)
            png(os.path.join(ROOT, "%s_%02d.png" % (name, i + 1)), px)
