#!/usr/bin/env python3
"""Draws the stadium's flat art into assets/: a flag per country, the big-screen atlases and the board atlas."""
import os, struct, zlib

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets")

def png(path, w, h, px):
    raw = b"".join(b"\x00" + bytes(c for p in px[y * w:(y + 1) * w] for c in p) for y in range(h))
    def chunk(t, d): return struct.pack(">I", len(d)) + t + d + struct.pack(">I", zlib.crc32(t + d) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0)) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f: f.write(data)

def hexc(s): return tuple(int(s[i:i + 2], 16) for i in (0, 2, 4)) + (255,)

W, H = 96, 64
# Flag designs: kind and colours (top to bottom, or left to right).
FLAGS = {
    "UNK": ("h", ["808080", "B0B0B0"]), "ENG": ("cross", ["FFFFFF", "CE1124"]), "FRA": ("v", ["0055A4", "FFFFFF", "EF4135"]),
    "WAL": ("h", ["FFFFFF", "00B140"]), "SCO": ("saltire", ["005EB8", "FFFFFF"]), "IRE": ("v", ["169B62", "FFFFFF", "FF883E"]),
    "ITA": ("v", ["009246", "FFFFFF", "CE2B37"]), "SA": ("h", ["E03C31", "007749", "001489"]), "NZ": ("h", ["000000", "000000", "FFFFFF"]),
    "AUS": ("canton", ["00008B", "FFFFFF"]), "JPN": ("disc", ["FFFFFF", "BC002D"]), "ARG": ("h", ["74ACDF", "FFFFFF", "74ACDF"]),
    "USA": ("stripes", ["B22234", "FFFFFF", "3C3B6E"]), "CAN": ("v", ["FF0000", "FFFFFF", "FF0000"]), "TON": ("canton", ["C10000", "FFFFFF"]),
    "GEO": ("cross", ["FFFFFF", "FF0000"]), "ROM": ("v", ["002B7F", "FCD116", "CE1126"]), "RUS": ("h", ["FFFFFF", "0039A6", "D52B1E"]),
    "URU": ("stripes", ["0038A8", "FFFFFF", "FCD116"]), "FIJ": ("canton", ["68BFE5", "012169"]), "SAM": ("canton", ["CE1126", "002B7F"]),
    "NAM": ("saltire", ["003580", "D21034"]), "SPA": ("h", ["AA151B", "F1BF00", "AA151B"]), "POR": ("v", ["006600", "FF0000", "FF0000"]),
    "KEN": ("h", ["000000", "BB0000", "006600"]), "GER": ("h", ["000000", "DD0000", "FFCE00"]), "HK": ("disc", ["DE2910", "FFFFFF"]),
    "BEL": ("v", ["000000", "FDDA24", "EF3340"]), "KOR": ("disc", ["FFFFFF", "CD2E3A"]), "COK": ("canton", ["00247D", "FFFFFF"]),
    "IVO": ("v", ["F77F00", "FFFFFF", "009E60"]), "LEB": ("h", ["ED1C24", "FFFFFF", "ED1C24"]), "PNG": ("saltire", ["000000", "CE1126"]),
    "JAM": ("saltire", ["009B3A", "FED100"]), "SER": ("h", ["C6363C", "0C4076", "FFFFFF"]), "MAL": ("h", ["FFFFFF", "FFFFFF", "CF142B"]),
}

def flag(kind, cols):
    c = [hexc(x) for x in cols]
    px = []
    for y in range(H):
        for x in range(W):
            if kind == "h": p = c[min(len(c) - 1, y * len(c) // H)]
            elif kind == "v": p = c[min(len(c) - 1, x * len(c) // W)]
            elif kind == "cross": p = c[1] if abs(x - W // 2) < 7 or abs(y - H // 2) < 7 else c[0]
            elif kind == "saltire":
                u, v = x / W, y / H
                p = c[1] if abs(u - v) < 0.09 or abs(u + v - 1) < 0.09 else c[0]
            elif kind == "disc": p = c[1] if (x - W / 2) ** 2 + (y - H / 2) ** 2 < (H * 0.3) ** 2 else c[0]
            elif kind == "canton": p = c[1] if x < W // 2 and y < H // 2 and ((x - W // 4) ** 2 + (y - H // 4) ** 2 < 60 or abs(x - W // 4) < 3 or abs(y - H // 4) < 3) else c[0]
            else:  # stripes with a canton
                p = c[2] if x < W * 0.4 and y < H * 0.54 else c[(y * 13 // H) % 2]
            px.append(p)
    return px

# A 5x7 pixel font for the screens' and boards' words.
FONT = {
    "A": "01110100011000111111100011000110001", "C": "01111100001000010000100001000001111", "D": "11110100011000110001100011000111110",
    "E": "11111100001000011110100001000011111", "G": "01111100001000010111100011000101111", "I": "11111001000010000100001000010011111",
    "K": "10001100101010011000101001001010001", "L": "10000100001000010000100001000011111", "N": "10001110011010110011100011000110001",
    "O": "01110100011000110001100011000101110", "P": "11110100011000111110100001000010000", "R": "11110100011000111110101001001010001",
    "S": "01111100001000001110000010000111110", "T": "11111001000010000100001000010000100", "U": "10001100011000110001100011000101110",
    "V": "10001100011000110001100010101000100", "W": "10001100011000110101101011101110001", "X": "10001100010101000100010101000110001",
    "Y": "10001100010101000100001000010000100", "B": "11110100011000111110100011000111110", "M": "10001110111010110101100011000110001",
    "H": "10001100011000111111100011000110001", "F": "11111100001000011110100001000010000", "!": "00100001000010000100001000000000100",
    " ": "0" * 35,
}

def text(px, w, h, x0, y0, word, scale, colour):
    x = x0
    for ch in word:
        g = FONT.get(ch, FONT[" "])
        for r in range(7):
            for col in range(5):
                if g[r * 5 + col] == "1":
                    for dy in range(scale):
                        for dx in range(scale):
                            xx, yy = x + col * scale + dx, y0 + r * scale + dy
                            if 0 <= xx < w and 0 <= yy < h: px[yy * w + xx] = colour
        x += 6 * scale

def centred(px, w, h, x0, y0, cw, ch, word, colour):
    scale = max(1, min(cw // (6 * len(word) + 1), ch // 9))
    tw, th = 6 * scale * len(word) - scale, 7 * scale
    text(px, w, h, x0 + (cw - tw) // 2, y0 + (ch - th) // 2, word, scale, colour)

def screen(name, idle, accent, bg):
    # Left column: the idle art in every row; right column: a message per row (top: try, then conversion, goal, penalty).
    w, h = 512, 512
    px = [hexc(bg)] * (w * h)
    words = ["TRY!", "CONVERSION", "GOAL!", "PENALTY"]
    for row in range(4):
        y0 = row * 128
        for y in range(y0 + 8, y0 + 120):
            for x in range(8, 248): px[y * w + x] = hexc(accent) if (y - y0) < 20 or (y - y0) > 108 else hexc(bg)
        centred(px, w, h, 16, y0 + 24, 224, 80, idle, hexc("FFFFFF"))
        for y in range(y0 + 8, y0 + 120):
            for x in range(264, 504): px[y * w + x] = hexc(accent)
        centred(px, w, h, 272, y0 + 20, 224, 88, words[row], hexc("FFFFFF"))
    png(os.path.join(ROOT, name + ".png"), w, h, px)

def boards():
    # Sixteen rows of one advert each, scrolled a row at a time; each row is two adverts wide, scrolled across.
    w, h = 512, 512
    ads = ["GAINLINE", "KICK OFF", "TRY TIME", "SCRUM", "LINE OUT", "DROP GOAL", "MAUL", "RUCK",
           "FULL BACK", "WING", "PROP", "HOOKER", "FLANKER", "CENTRE", "FLY HALF", "TOUCH"]
    palette = ["1B3A6B", "B81D24", "0E6B3A", "F2B705", "4B2C82", "E35205", "00707A", "222222"]
    px = [hexc("000000")] * (w * h)
    for row in range(16):
        y0 = h - (row + 1) * 32
        for half in range(2):
            c = palette[(row * 2 + half) % len(palette)]
            for y in range(y0, y0 + 32):
                for x in range(half * 256, half * 256 + 256): px[y * w + x] = hexc(c)
            word = ads[(row + half * 5) % len(ads)]
            centred(px, w, h, half * 256 + 8, y0 + 3, 240, 26, word, hexc("FFFFFF"))
    png(os.path.join(ROOT, "boards_scrolling.png"), w, h, px)

if __name__ == "__main__":
    for code, (kind, cols) in FLAGS.items():
        png(os.path.join(ROOT, "Flags", code + "_stadiumflag.png"), W, H, flag(kind, cols))
    screen("screen_default", "GAINLINE", "1B3A6B", "0A1426")
    screen("screen_world_cup", "WORLD CUP", "B8860B", "101010")
    screen("screen_six_nations", "SIX NATIONS", "00529B", "0A1426")
    boards()
