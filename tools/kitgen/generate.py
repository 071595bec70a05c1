#!/usr/bin/env python3
"""Writes the kit, shirt-number, 2D shirt and skin-tone images under assets/ from the rules below.

Deterministic: the same script always writes the same files; the committed PNGs are what the game loads.
    python3 tools/kitgen/generate.py

Kit textures are colour masks: green takes the kit's base colour, red its second colour, blue stays white
(tape), black stays black (boots). The 3D kit layout (texture coordinates, v up):
    torso      u 0.00-0.75, v 0.25-1.00   (u runs around the body from the front centre; back centre at 0.375)
    sleeves    u 0.75-1.00, v 0.82-1.00
    panel      u 0.75-1.00, v 0.58-0.82   (the number panel; the number tile of shirt 10 is u 0.797-0.996, v 0.602-0.801)
    trim       u 0.75-1.00, v 0.40-0.58   (collar, cuffs, scrum cap)
    tape       u 0.75-1.00, v 0.22-0.40   (straps, headband)
    shorts     u 0.00-0.50, v 0.00-0.22
    socks      u 0.50-0.75, v 0.00-0.22
    boots      u 0.75-1.00, v 0.00-0.22
"""
import os
import struct
import zlib

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..")
KITS = os.path.join(ROOT, "assets", "Kits")
KITS2D = os.path.join(ROOT, "assets", "Kits2D")
PLAYERS = os.path.join(ROOT, "assets", "Players")

STYLES = ["plain_01", "hoops_02", "stripes_03", "halves_04", "sash_05", "chevron_06", "quarters_07", "band_08", "collar_09"]
SKIN_TONES = [(236, 196, 168), (214, 164, 128), (168, 112, 76), (110, 70, 46)]

G = (0, 255, 0, 255)
R = (255, 0, 0, 255)
B = (0, 0, 255, 255)
K = (0, 0, 0, 255)
CLEAR = (0, 0, 0, 0)


def write_png(path, width, height, pixel):
    """pixel(x, y) -> RGBA with y = 0 at the top row."""
    rows = bytearray()
    for y in range(height):
        rows.append(0)
        for x in range(width):
            rows.extend(pixel(x, y))
    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)
    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def torso_pattern(style, u, v):
    """u 0..1 around the torso from the back centre (front centre 0.5), v 0..1 from the hem to the neck."""
    front = 0.25 <= u <= 0.75
    if style == "plain_01":
        return G
    if style == "hoops_02":
        return R if int(v * 6) % 2 == 1 else G
    if style == "stripes_03":
        return R if int(u * 16) % 2 == 1 else G
    if style == "halves_04":
        return G if u < 0.5 else R
    if style == "sash_05":
        # A band from the right shoulder across the front to the left hip.
        return R if front and abs((u - 0.25) * 2.0 - (1.0 - v)) < 0.14 else G
    if style == "chevron_06":
        return R if front and abs(v - (0.78 - abs(u - 0.5) * 1.2)) < 0.07 else G
    if style == "quarters_07":
        return R if (u < 0.5) != (v > 0.5) else G
    if style == "band_08":
        return R if 0.55 <= v <= 0.72 else G
    if style == "collar_09":
        return R if v > 0.86 else G
    raise ValueError(style)


def kit_pixel(style, size):
    def pixel(x, y):
        u = (x + 0.5) / size
        v = 1.0 - (y + 0.5) / size
        if u < 0.75 and v >= 0.25:
            # The body's texture coordinate starts at the front centre and runs towards the player's right;
            # the pattern's starts at the back centre and runs the other way round, as the flat shirt reads.
            return torso_pattern(style, (1.5 - u / 0.75) % 1.0, (v - 0.25) / 0.75)
        if u >= 0.75:
            if v >= 0.82:
                if style == "hoops_02":
                    return R if int((v - 0.82) / 0.06) % 2 == 1 else G
                return R if style in ("collar_09", "halves_04") else G
            if v >= 0.58:
                return G
            if v >= 0.40:
                return R
            if v >= 0.22:
                return B
            return K
        if v < 0.22:
            if u < 0.5:
                return R
            # Socks: base colour with two hoops of the second colour at the top.
            return R if v > 0.15 and int((v - 0.15) / 0.02) % 2 == 0 else G
        return G
    return pixel


# Seven-segment digits: bits top, top right, bottom right, bottom, bottom left, top left, middle.
SEGMENTS = [0x3F, 0x06, 0x5B, 0x4F, 0x66, 0x6D, 0x7D, 0x07, 0x7F, 0x6F]
TILE = 51
TILES = 5


def digit_on(d, x, y, w, h, t):
    """Is (x, y) inside digit d drawn in a w x h box (y down) with stroke t?"""
    mask = SEGMENTS[d]
    segs = [
        (0, 0, w, t), (w - t, 0, t, h // 2 + t // 2), (w - t, h // 2 - t // 2, t, h - h // 2 + t // 2),
        (0, h - t, w, t), (0, h // 2 - t // 2, t, h - h // 2 + t // 2), (0, 0, t, h // 2 + t // 2), (0, h // 2 - t // 2, w, t),
    ]
    for bit, (sx, sy, sw, sh) in enumerate(segs):
        if mask & (1 << bit) and sx <= x < sx + sw and sy <= y < sy + sh:
            return True
    return False


def numbers_pixel(colour):
    def pixel(x, y):
        col, row = x // TILE, y // TILE
        if col >= TILES or row >= TILES:
            return CLEAR
        number = row * TILES + col + 1
        text = str(number)
        lx, ly = x - col * TILE, y - row * TILE
        w, h, t, gap = 14, 30, 4, 4
        total = len(text) * w + (len(text) - 1) * gap
        x0, y0 = (TILE - total) // 2, (TILE - h) // 2
        for i, ch in enumerate(text):
            dx = lx - (x0 + i * (w + gap))
            if 0 <= dx < w and 0 <= ly - y0 < h and digit_on(int(ch), dx, ly - y0, w, h, t):
                return colour
        return CLEAR
    return pixel


def shirt2d_pixel(style, size):
    """A flat shirt seen from the front: body, sleeves and collar; pattern in the body's own coordinates.

    In 2D the red channel takes "_ColorA" (the base colour) and green "_ColorB" (the second), so the 3D mask's
    channels are swapped here."""
    def pixel(x, y):
        r, g, b, a = shirt2d_mask(x, y)
        return (g, r, b, a)

    def shirt2d_mask(x, y):
        fx, fy = (x + 0.5) / size, (y + 0.5) / size
        body = 0.25 <= fx <= 0.75 and 0.18 <= fy <= 0.95
        sleeve = 0.18 <= fy <= 0.45 and (0.05 <= fx < 0.25 or 0.75 < fx <= 0.95) and abs(fx - 0.5) - 0.25 < (0.45 - fy) * 1.6
        if not (body or sleeve):
            return CLEAR
        if body and 0.40 <= fx <= 0.60 and fy < 0.24:
            return R
        if sleeve:
            return R if style in ("collar_09", "halves_04") else G
        u = 0.25 + (fx - 0.25)  # the front: torso u 0.25..0.75
        v = 1.0 - (fy - 0.18) / 0.77
        return torso_pattern(style, u, v)
    return pixel


def skin_pixel(tone):
    # Left half: the skin tone; right half clear, so hair, brows and beards keep their own colours.
    return lambda x, y: tone + (255,) if x < 32 else CLEAR


def main():
    for folder in (KITS, KITS2D, PLAYERS):
        os.makedirs(folder, exist_ok=True)
    for style in STYLES:
        write_png(os.path.join(KITS, "kit_" + style + ".png"), 256, 256, kit_pixel(style, 256))
        write_png(os.path.join(KITS2D, "hub_kit_" + style.split("_")[1] + ".png"), 128, 128, shirt2d_pixel(style, 128))
    write_png(os.path.join(KITS, "numbers_white.png"), 256, 256, numbers_pixel((245, 245, 245, 255)))
    write_png(os.path.join(KITS, "numbers_black.png"), 256, 256, numbers_pixel((20, 20, 20, 255)))
    for i, tone in enumerate(SKIN_TONES):
        write_png(os.path.join(PLAYERS, "skin_tone_%02d.png" % i), 64, 8, skin_pixel(tone))


if __name__ == "__main__":
    main()
