#!/usr/bin/env python3
"""Draws the profile pictures shown for users without a picture of their own into assets/online/: the 128x128
default and four lobby placeholders, each a head-and-shoulders silhouette on a round coloured backdrop. The same
input always gives the same files."""
import math, os, struct, zlib

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets", "online")
SIZE = 128

def png(path, w, h, px):
    raw = b"".join(b"\x00" + bytes(c for p in px[y * w:(y + 1) * w] for c in p) for y in range(h))
    def chunk(t, d): return struct.pack(">I", len(d)) + t + d + struct.pack(">I", zlib.crc32(t + d) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0)) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f: f.write(data)

def hexc(s): return tuple(int(s[i:i + 2], 16) for i in (0, 2, 4))

def mix(a, b, t): return tuple(round(a[i] + (b[i] - a[i]) * t) for i in range(3))

def picture(back, figure):
    """Silhouette on a disc; 2x2 samples a pixel so the edges are smooth."""
    px = []
    for y in range(SIZE):
        for x in range(SIZE):
            cover_disc = cover_fig = 0
            for sy in (0.25, 0.75):
                for sx in (0.25, 0.75):
                    u, v = (x + sx) / SIZE * 2 - 1, (y + sy) / SIZE * 2 - 1
                    if math.hypot(u, v) <= 0.98:
                        cover_disc += 1
                        head = math.hypot(u, (v + 0.22) * 1.05) <= 0.34
                        body = v > 0.22 and math.hypot(u / 0.72, (v - 0.95) / 0.62) <= 1
                        if head or body: cover_fig += 1
            if cover_disc == 0: px.append((0, 0, 0, 0)); continue
            shade = mix(back, (0, 0, 0), 0.18 * (y / SIZE))
            colour = mix(shade, figure, cover_fig / max(1, cover_disc))
            px.append(colour + (round(255 * cover_disc / 4),))
    return px

os.makedirs(OUT, exist_ok=True)
png(os.path.join(OUT, "profile-default.png"), SIZE, SIZE, picture(hexc("34445A"), hexc("C9D1DB")))
for i, (back, fig) in enumerate([("2E7D5B", "E3F2EA"), ("8A3B3B", "F6E3E3"), ("3B5A8A", "E3EAF6"), ("8A6D2E", "F6EEDC")], 1):
    png(os.path.join(OUT, f"profile-lobby-{i}.png"), SIZE, SIZE, picture(hexc(back), hexc(fig)))
