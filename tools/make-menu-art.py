#!/usr/bin/env python3
"""Draws the front end's menu art into assets/ui/frontend/art/ and writes assets/ui/menu-art.json, which lists it:
currency icons, card-pack images, flags named by lower-case ISO code (and a None flag), tier icons, the objective
kinds' icons and the default player picture. The same input always gives the same files."""
import json, math, os, struct, zlib

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets")
ART = os.path.join(ROOT, "ui", "frontend", "art")

def png(path, w, h, px):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    raw = b"".join(b"\x00" + bytes(c for p in px[y * w:(y + 1) * w] for c in p) for y in range(h))
    def chunk(t, d): return struct.pack(">I", len(d)) + t + d + struct.pack(">I", zlib.crc32(t + d) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0)) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f: f.write(data)

def hexc(s, a=255): return tuple(int(s[i:i + 2], 16) for i in (0, 2, 4)) + (a,)
CLEAR = (0, 0, 0, 0)

def disc(size, fill, rim, mark=None):
    """A round icon with a rim; mark(u, v) in -1..1 paints the emblem."""
    px = []
    r = size / 2 - 1
    for y in range(size):
        for x in range(size):
            u, v = (x + 0.5 - size / 2) / r, (size / 2 - y - 0.5) / r
            d = math.hypot(u, v)
            if d > 1: px.append(CLEAR)
            elif d > 0.86: px.append(rim)
            elif mark and mark(u, v): px.append(rim)
            else: px.append(fill)
    return px

# Emblems, each a test of a point in -1..1.
MARKS = {
    "coin": lambda u, v: 0.45 < math.hypot(u, v) < 0.58,
    "puck": lambda u, v: abs(v) < 0.2 and abs(u) < 0.6,
    "plan": lambda u, v: abs(u) < 0.55 and abs(v) < 0.55 and (abs(u) > 0.42 or abs(v) > 0.42 or abs(u - v) < 0.1),
    "star": lambda u, v: math.hypot(u, v) < 0.25 + 0.3 * abs(math.cos(2.5 * math.atan2(v, u))),
    "pen": lambda u, v: abs(u + v) < 0.18 and abs(u - v) < 1.0,
    "cross": lambda u, v: (abs(u) < 0.16 and abs(v) < 0.55) or (abs(v) < 0.16 and abs(u) < 0.55),
    "board": lambda u, v: abs(u) < 0.55 and abs(v) < 0.55 and (abs(u) > 0.42 or abs(v) > 0.42 or abs(v) < 0.07),
    "bolt": lambda u, v: abs(u - 0.5 * v) < 0.18 and abs(v) < 0.6,
    "gift": lambda u, v: abs(u) < 0.55 and abs(v) < 0.45 and (abs(u) < 0.1 or abs(v) < 0.1 or abs(u) > 0.45 or abs(v) > 0.35),
}
CURRENCIES = [
    ("Cash", "2E9E5B", "CFF5DF", "coin"), ("GoldenPucks", "C99A14", "FFF1B8", "puck"), ("Blueprints", "2B5FA8", "D6E6FF", "plan"),
    ("Training", "B5562A", "FFE0CF", "star"), ("Contracts", "5B4A9E", "E5DEFF", "pen"), ("Medical", "B8283A", "FFE3E7", "cross"),
    ("Strategy", "2F6F73", "D5F5F6", "board"), ("Energy", "D98E04", "FFF4D6", "bolt"),
    ("FreeRewardsAvailable", "7A3F91", "F3DDFC", "gift"), ("ShortTermFreeRewardsAvailable", "8F4F2A", "FBE6D8", "gift"),
]

# Pack types in the order their prefix lookup needs: a longer name before the shorter name it begins with.
PACKS = [
    ("MatchBronze", "8C5A2B"), ("MatchSilver", "8D99A6"), ("MatchGold", "C9A227"), ("Bronze", "A0662F"), ("Silver", "A9B4C0"),
    ("Gold", "D4AF37"), ("Legendary", "6A2C91"), ("Daily", "2E86AB"), ("Special", "C0392B"), ("NationalEngland", "CE1124"),
    ("NationalAustralian", "00843D"), ("National", "1B4F9C"), ("SixNations", "23395B"), ("Free", "3A9D5D"), ("ClubPaid", "B8860B"),
    ("Club", "5D6D7E"),
]

def pack(colour):
    w, h = 96, 128
    c, dark, light = hexc(colour), hexc(colour), (255, 255, 255, 255)
    dark = tuple(int(x * 0.6) for x in c[:3]) + (255,)
    px = []
    for y in range(h):
        for x in range(w):
            if x < 4 or x >= w - 4 or y < 4 or y >= h - 4: px.append(dark)
            elif 10 <= y < 18: px.append(dark)
            elif (x - w / 2) ** 2 / 26 ** 2 + (y - h * 0.58) ** 2 / 17 ** 2 < 1: px.append(light)
            else: px.append(c)
    return w, h, px

# Flag designs by lower-case ISO code (ISO 3166-2 for the home nations), kind and colours.
FLAGS = {
    "none": ("h", ["808080", "B0B0B0"]), "gb": ("union", ["012169", "FFFFFF", "C8102E"]), "gb-eng": ("cross", ["FFFFFF", "CE1124"]),
    "gb-wls": ("h", ["FFFFFF", "00B140"]), "gb-sct": ("saltire", ["005EB8", "FFFFFF"]), "ie": ("v", ["169B62", "FFFFFF", "FF883E"]),
    "fr": ("v", ["0055A4", "FFFFFF", "EF4135"]), "it": ("v", ["009246", "FFFFFF", "CE2B37"]), "za": ("h", ["E03C31", "007749", "001489"]),
    "nz": ("canton", ["00247D", "CC142B"]), "au": ("canton", ["00008B", "FFFFFF"]), "jp": ("disc", ["FFFFFF", "BC002D"]),
    "ar": ("h", ["74ACDF", "FFFFFF", "74ACDF"]), "us": ("stripes", ["B22234", "FFFFFF", "3C3B6E"]), "ca": ("v", ["FF0000", "FFFFFF", "FF0000"]),
    "to": ("canton", ["C10000", "FFFFFF"]), "ge": ("cross", ["FFFFFF", "FF0000"]), "ro": ("v", ["002B7F", "FCD116", "CE1126"]),
    "ru": ("h", ["FFFFFF", "0039A6", "D52B1E"]), "uy": ("stripes", ["0038A8", "FFFFFF", "FCD116"]), "fj": ("canton", ["68BFE5", "012169"]),
    "ws": ("canton", ["CE1126", "002B7F"]), "na": ("saltire", ["003580", "D21034"]), "es": ("h", ["AA151B", "F1BF00", "AA151B"]),
    "pt": ("v", ["006600", "FF0000", "FF0000"]), "ke": ("h", ["000000", "BB0000", "006600"]), "de": ("h", ["000000", "DD0000", "FFCE00"]),
    "hk": ("disc", ["DE2910", "FFFFFF"]), "be": ("v", ["000000", "FDDA24", "EF3340"]), "kr": ("disc", ["FFFFFF", "CD2E3A"]),
    "ck": ("canton", ["00247D", "FFFFFF"]), "ci": ("v", ["F77F00", "FFFFFF", "009E60"]), "lb": ("h", ["ED1C24", "FFFFFF", "ED1C24"]),
    "pg": ("saltire", ["000000", "CE1126"]), "jm": ("saltire", ["009B3A", "FED100"]), "rs": ("h", ["C6363C", "0C4076", "FFFFFF"]),
    "mt": ("v", ["FFFFFF", "CF142B"]),
}
# The game's countries (in their enumeration order) with their flag.
COUNTRIES = [
    ("None", "none"), ("England", "gb-eng"), ("France", "fr"), ("Wales", "gb-wls"), ("Scotland", "gb-sct"), ("Ireland", "ie"),
    ("Italy", "it"), ("SouthAfrica", "za"), ("NewZealand", "nz"), ("Australia", "au"), ("Japan", "jp"), ("Argentina", "ar"),
    ("USA", "us"), ("Canada", "ca"), ("Tonga", "to"), ("Georgia", "ge"), ("Romania", "ro"), ("Russia", "ru"), ("Uruguay", "uy"),
    ("Fiji", "fj"), ("Samoa", "ws"), ("Namibia", "na"), ("Spain", "es"), ("Portugal", "pt"), ("Kenya", "ke"), ("Germany", "de"),
    ("HongKong", "hk"), ("Belgium", "be"), ("Korea", "kr"), ("CookIslands", "ck"), ("IvoryCoast", "ci"), ("Lebanon", "lb"),
    ("PapuaNewGuinea", "pg"), ("Jamaica", "jm"), ("Serbia", "rs"), ("Malta", "mt"),
]

FW, FH = 48, 32
def flag(kind, cols):
    c = [hexc(x) for x in cols]
    px = []
    for y in range(FH):
        for x in range(FW):
            u, v = x / FW, y / FH
            if kind == "h": p = c[min(len(c) - 1, y * len(c) // FH)]
            elif kind == "v": p = c[min(len(c) - 1, x * len(c) // FW)]
            elif kind == "cross": p = c[1] if abs(x - FW // 2) < 4 or abs(y - FH // 2) < 4 else c[0]
            elif kind == "saltire": p = c[1] if abs(u - v) < 0.09 or abs(u + v - 1) < 0.09 else c[0]
            elif kind == "union":
                if abs(x - FW // 2) < 3 or abs(y - FH // 2) < 3: p = c[2]
                elif abs(x - FW // 2) < 5 or abs(y - FH // 2) < 5 or abs(u - v) < 0.07 or abs(u + v - 1) < 0.07: p = c[1]
                else: p = c[0]
            elif kind == "disc": p = c[1] if (x - FW / 2) ** 2 + (y - FH / 2) ** 2 < (FH * 0.3) ** 2 else c[0]
            elif kind == "canton": p = c[1] if x < FW // 2 and y < FH // 2 and (abs(x - FW // 4) < 2 or abs(y - FH // 4) < 2) else c[0]
            else: p = c[2] if x < FW * 0.4 and y < FH * 0.54 else c[(y * 13 // FH) % 2]
            px.append(p)
    return px

TIERS = [("Bronze", "A0662F"), ("Silver", "A9B4C0"), ("Gold", "D4AF37"), ("Platinum", "7FB8C4"), ("Diamond", "5DADE2")]

def shield(colour, size=64):
    c, rim = hexc(colour), (242, 244, 247, 255)
    px = []
    for y in range(size):
        for x in range(size):
            u, v = (x + 0.5) / size * 2 - 1, (y + 0.5) / size
            half = 0.9 if v < 0.55 else 0.9 * max(0.0, (1 - v) / 0.45)
            inside = 0.04 < v < 0.98 and abs(u) < half
            edge = inside and (abs(u) > half - 0.12 or v < 0.12)
            px.append(rim if edge else c if inside else CLEAR)
    return px

def player(size=128):
    bg, shape = hexc("34445A"), hexc("8A9BB0")
    px = []
    for y in range(size):
        for x in range(size):
            u, v = x / size, y / size
            head = (u - 0.5) ** 2 + (v - 0.36) ** 2 < 0.17 ** 2
            body = v > 0.6 and (u - 0.5) ** 2 / 0.36 ** 2 + (v - 0.98) ** 2 / 0.34 ** 2 < 1
            px.append(shape if head or body else bg)
    return px

def bottle(units, w=32, h=48):
    """An energy bottle holding 0 to 3 units: glass outline, the liquid filling thirds of the body from the bottom."""
    glass, liquid, empty = (242, 244, 247, 255), hexc("F5C518"), (242, 244, 247, 40)
    px = []
    for y in range(h):
        for x in range(w):
            u, v = (x + 0.5) / w * 2 - 1, (y + 0.5) / h
            neck = v < 0.28 and abs(u) < 0.34
            body = 0.28 <= v < 0.97 and abs(u) < 0.86
            if not (neck or body): px.append(CLEAR); continue
            edge = (neck and (abs(u) > 0.18 or v < 0.06)) or (body and (abs(u) > 0.68 or v > 0.9 or v < 0.34))
            level = 0.9 - 0.56 * units / 3
            px.append(glass if edge else liquid if body and v >= level else empty)
    return px

def tear_strip(w=216, h=56):
    """The pack's tearable top: a foil band with a zigzag perforation along its lower edge and a dashed tear line."""
    foil, light, line = hexc("E9EEF4"), hexc("FFFFFF"), hexc("8A96A6")
    px = []
    for y in range(h):
        for x in range(w):
            edge = h - 8 + 6 * abs(((x % 16) - 8) / 8)
            if y > edge: px.append(CLEAR)
            elif abs(y - h * 0.5) < 1.5 and (x // 8) % 2 == 0: px.append(line)
            elif y < 6: px.append(light)
            else: px.append(foil)
    return px

def card_back(w=180, h=240):
    """The back every pack card shows until it turns: a dark field, a gold rim and a diamond lattice."""
    field, rim, lattice = hexc("1B2430"), hexc("F5C518"), hexc("2C3A4C")
    px = []
    for y in range(h):
        for x in range(w):
            if x < 6 or x >= w - 6 or y < 6 or y >= h - 6: px.append(rim)
            elif x < 10 or x >= w - 10 or y < 10 or y >= h - 10: px.append(field)
            elif (x + y) % 24 < 2 or (x - y) % 24 < 2: px.append(lattice)
            elif (x - w / 2) ** 2 / 30 ** 2 + (y - h / 2) ** 2 / 40 ** 2 < 1: px.append(rim)
            else: px.append(field)
    return px

def finger(size=40):
    """The hint that points along the tear strip: a white fingertip disc with a dark ring."""
    return disc(size, (255, 255, 255, 235), hexc("1B2430"))

# The objectives' icons, in the order of their kinds' icon values: a fill, a rim and an emblem each.
def _arrow_up(u, v): return (abs(u) < 0.16 and -0.55 < v < 0.2) or (0.05 < v < 0.6 and abs(u) < 0.55 - (v - 0.05))
def _trade(u, v):
    top = abs(v - 0.25) < 0.09 and -0.5 < u < 0.35 or (0.3 < u < 0.55 and abs(v - 0.25) < 0.55 - u)
    low = abs(v + 0.25) < 0.09 and -0.35 < u < 0.5 or (-0.55 < u < -0.3 and abs(v + 0.25) < 0.55 + u)
    return top or low
def _person(u, v): return math.hypot(u, v - 0.3) < 0.22 or (-0.6 < v < 0.0 and abs(u) < 0.45)
def _letter_c(u, v): return 0.32 < math.hypot(u, v) < 0.52 and not (u > 0.15 and abs(v) < 0.25)
def _letter_a(u, v): return (abs(abs(u) - (0.55 - v) * 0.45) < 0.09 and -0.55 < v < 0.55) or (abs(v + 0.1) < 0.07 and abs(u) < 0.3)
def _shutout(u, v): return 0.38 < math.hypot(u, v) < 0.52 or (abs(u + v) < 0.1 and math.hypot(u, v) < 0.5)
def _line(u, v): return any(math.hypot(u - x, v) < 0.16 for x in (-0.45, 0.0, 0.45))
def _card(u, v): return abs(u) < 0.38 and abs(v) < 0.52 and (abs(u) > 0.28 or abs(v) > 0.42 or math.hypot(u, v) < 0.14)
def _arena(u, v): return v < 0.1 and v > -0.5 and (0.3 < math.hypot(u, v + 0.5) < 0.42 or 0.56 < math.hypot(u, v + 0.5) < 0.68)
def _seats(u, v): return abs(u) < 0.55 and any(abs(v - y) < 0.07 for y in (-0.35, 0.0, 0.35)) and abs(u) < 0.25 + 0.3 * (0.5 - v)
def _trophy(u, v):
    cup = 0.05 < v < 0.55 and math.hypot(u, v - 0.55) < 0.42
    handles = 0.3 < v < 0.5 and 0.38 < abs(u) < 0.52
    return cup or handles or (abs(u) < 0.07 and -0.35 < v <= 0.13) or (abs(v + 0.42) < 0.08 and abs(u) < 0.3)
def _seg(u, v, a, b, w):
    """Within w of the segment from a to b."""
    dx, dy = b[0] - a[0], b[1] - a[1]
    t = max(0.0, min(1.0, ((u - a[0]) * dx + (v - a[1]) * dy) / (dx * dx + dy * dy)))
    return math.hypot(u - a[0] - t * dx, v - a[1] - t * dy) < w
def _check(u, v): return _seg(u, v, (-0.45, 0.02), (-0.12, -0.32), 0.11) or _seg(u, v, (-0.12, -0.32), (0.5, 0.38), 0.11)
def _ball(u, v): return (u / 0.6) ** 2 + (v / 0.36) ** 2 < 1 and not (abs(v) < 0.05 and abs(u) < 0.42) and not (abs(u) < 0.04 and abs(v) < 0.2)
def _posts(u, v): return (abs(abs(u) - 0.35) < 0.08 and abs(v) < 0.58) or (abs(v + 0.05) < 0.07 and abs(u) < 0.35)
OBJECTIVE_ICONS = [
    ("Matches", "2E7D4F", "E3F7EA", _ball), ("Goals", "2B5FA8", "D6E6FF", _posts), ("Player", "5B4A9E", "E5DEFF", _person),
    ("Captain", "B5562A", "FFE0CF", _letter_c), ("AltCaptain", "8F4F2A", "FBE6D8", _letter_a), ("Shutouts", "2F6F73", "D5F5F6", _shutout),
    ("Increase", "2E9E5B", "CFF5DF", _arrow_up), ("TeamLine", "34445A", "F2F4F7", _line), ("Trade", "7A3F91", "F3DDFC", _trade),
    ("CardPack", "C99A14", "FFF1B8", _card), ("Arena", "23395B", "D6E6FF", _arena), ("Seating", "B8283A", "FFE3E7", _seats),
    ("Scoreboard", "1B2430", "F5C518", MARKS["board"]), ("Trophies", "D4AF37", "FFF8DC", _trophy), ("DailyGoals", "D98E04", "FFF4D6", _check),
]

def rel(*parts): return "/".join(("ui", "frontend", "art") + parts)

if __name__ == "__main__":
    doc = {"CurrencyIconLookups": [], "PackImageLookups": [], "FlagImageLookups": [], "TournamentIconLookups": [], "CountryFlags": [], "ObjectiveIcons": []}
    for name, fill, rim, mark in CURRENCIES:
        png(os.path.join(ART, "currency", name + ".png"), 64, 64, disc(64, hexc(fill), hexc(rim), MARKS[mark]))
        doc["CurrencyIconLookups"].append({"EconomyName": name, "Sprite": rel("currency", name)})
    for name, colour in PACKS:
        w, h, px = pack(colour)
        png(os.path.join(ART, "packs", name + ".png"), w, h, px)
        doc["PackImageLookups"].append({"PackType": name, "Sprite": rel("packs", name)})
    for code, (kind, cols) in FLAGS.items():
        png(os.path.join(ART, "flags", code + ".png"), FW, FH, flag(kind, cols))
        doc["CountryFlags"].append(rel("flags", code))
    for country, code in COUNTRIES:
        doc["FlagImageLookups"].append({"Country": country, "Sprite": rel("flags", code), "I2Key": "Country/" + country})
    for name, colour in TIERS:
        png(os.path.join(ART, "tiers", name + ".png"), 64, 64, shield(colour))
        doc["TournamentIconLookups"].append({"TierName": name, "Icon": rel("tiers", name)})
    for name, fill, rim, mark in OBJECTIVE_ICONS:
        png(os.path.join(ART, "objectives", name + ".png"), 64, 64, disc(64, hexc(fill), hexc(rim), mark))
        doc["ObjectiveIcons"].append(rel("objectives", name))
    png(os.path.join(ART, "default-player.png"), 128, 128, player())
    for units in range(4):
        png(os.path.join(ART, "energy", "Bottle%d.png" % units), 32, 48, bottle(units))
    png(os.path.join(ART, "pack-opening", "tear-strip.png"), 216, 56, tear_strip())
    png(os.path.join(ART, "pack-opening", "card-back.png"), 180, 240, card_back())
    png(os.path.join(ART, "pack-opening", "finger.png"), 40, 40, finger())
    doc["DefaultPlayerSprite"] = rel("default-player")
    with open(os.path.join(ROOT, "ui", "menu-art.json"), "w") as f:
        f.write("// Written by tools/make-menu-art.py; run it again after changing it.\n")
        json.dump(doc, f, indent=1)
        f.write("\n")
