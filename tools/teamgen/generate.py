#!/usr/bin/env python3
"""Writes the team database and the position sets under assets/ from the tables below.

Deterministic: the same script always writes the same files. Player names are invented from syllables;
the committed JSON is what the game loads, this script only produced it.
    python3 tools/teamgen/generate.py
"""
import json
import os
import random

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..")
TEAMS = os.path.join(ROOT, "assets", "teams")
POSITIONS = os.path.join(ROOT, "assets", "positions")

# Roster order: the 17 squad slots (league starters 0..12, bench 13..16), then the six union specialists,
# so one 23-man roster fields 15 + 8 under union rules and 13 + 10 under league rules.
ROSTER = [
    ("FullBack", "Middle"), ("Wing", "Right"), ("Centre", "Right"), ("Centre", "Left"), ("Wing", "Left"),
    ("StandOff", "Middle"), ("ScrumHalf", "Middle"), ("Prop", "Right"), ("Hooker", "Middle"), ("Prop", "Left"),
    ("SecondRow", "Right"), ("SecondRow", "Left"), ("LooseForward", "Middle"),
    ("Wing", "Right"), ("ScrumHalf", "Middle"), ("Centre", "Right"), ("Centre", "Left"),
    ("Lock", "Left"), ("Lock", "Right"), ("Flanker", "Left"), ("Flanker", "Right"), ("Number8", "Middle"),
    ("FlyHalf", "Middle"),
]
FORWARDS = {"Prop", "Hooker", "Lock", "Flanker", "Number8", "SecondRow", "LooseForward"}
ATTRS = ["TackleSkill", "Speed", "Stamina", "Technique", "Kicking", "Power", "Mental"]

# Offsets from the team's base level per position, in attribute order.
PROFILE = {
    "Prop":         (5, -18, 0, -6, -30, 12, 0),
    "Hooker":       (4, -12, 2, 2, -26, 8, 2),
    "Lock":         (6, -12, 2, -4, -28, 10, 0),
    "SecondRow":    (6, -12, 2, -4, -28, 10, 0),
    "Flanker":      (10, -4, 8, -2, -22, 5, 2),
    "LooseForward": (10, -4, 8, 0, -20, 5, 4),
    "Number8":      (6, -2, 4, 0, -20, 8, 2),
    "ScrumHalf":    (-6, 6, 4, 8, 6, -10, 6),
    "FlyHalf":      (-6, 2, 0, 8, 15, -8, 8),
    "StandOff":     (-6, 2, 0, 8, 14, -8, 8),
    "Centre":       (4, 4, 2, 2, -8, 2, 0),
    "Wing":         (-6, 14, 2, 0, -10, -4, -2),
    "FullBack":     (0, 8, 2, 4, 8, -4, 4),
}
STYLE = {
    "balanced": (0, 0, 0, 0, 0, 0, 0),
    "power":    (3, -4, 0, -2, -3, 8, 0),
    "pace":     (-3, 8, 2, 2, -2, -4, 0),
    "kicking":  (0, -2, 0, 3, 9, -2, 3),
    "defence":  (8, -2, 4, -2, -2, 2, 2),
    "flair":    (-4, 4, 0, 8, 2, -3, -2),
}

FIRST = {
    "anglo": "Oliver Jack Harry George Tom James Will Sam Ben Joe Luke Dan Owen Rhys Callum Ewan Finn Liam Connor "
             "Ryan Matt Josh Alex Charlie Henry Max Toby Ollie Jake Lewis Kieran Declan Rory Cian Aidan Dylan "
             "Hamish Angus Fraser Ethan Noah Caleb Mitchell Brody Cooper Jayden Lachlan Riley Tyler Zac".split(),
    "french": "Antoine Louis Mathieu Julien Hugo Theo Romain Baptiste Maxime Clement Lucas Gael Yoann Florian "
              "Remi Arthur Paul Thibault Killian Jules Bastien Quentin Adrien Loic".split(),
    "italian": "Marco Luca Matteo Andrea Giovanni Paolo Simone Tommaso Federico Alessandro Nicola Stefano "
               "Michele Leonardo Dario Lorenzo Gabriele Riccardo".split(),
    "pacific": "Sione Tevita Viliami Semisi Josefa Manu Ioane Pita Tane Rawiri Wiremu Mosese Isileli Lote Tomasi "
               "Sitiveni Alipate Kalolo Malakai Taniela Peni Saimone Elia Filipo".split(),
    "afrikaans": "Pieter Johan Jaco Hendrik Francois Ruan Schalk Willem Andries Gerhard Marius Dewald Tiaan "
                 "Stefan Wian Jurie Lood Corne".split(),
    "japanese": "Kenta Yuki Daiki Ryo Shota Takumi Haruto Kazuki Sho Naoki Yuto Kaito Sota Ren Hayato Itsuki".split(),
    "latin": "Juan Santiago Matias Tomas Nicolas Facundo Joaquin Agustin Felipe Diego Mateo Ignacio Bautista "
             "Rodrigo Emiliano Franco Lautaro Gonzalo".split(),
    "georgian": "Giorgi Levan Davit Lasha Beka Tornike Mikheil Vasil Nika Shalva Irakli Zurab Otar".split(),
    "romanian": "Andrei Mihai Ionut Florin Alexandru Cristian Vlad Adrian Sorin Catalin Marian Bogdan".split(),
}
SURNAME = {
    "anglo": ("Ash Brack Cal Dun El Fen Gar Hal Kes Lang Mar Pem Rad Stan Thorn Wen Whit Yar Bram Cran Hol Lud "
              "Mor Ris Sel Tal Ald Brin Cor Dray Farn Grim Hes Lock Nor Quen Rook Tam Wyn".split(),
              "wick by ton ley worth field mere stow dale ridge well combe holm thorpe croft bury hurst more "
              "wood gate marsh low brook den".split()),
    "french": ("Beau Dela Mont Roche Ville Char Fau Gar Lam Mar Per Tess Vau Bel Cour Bris Cla Dor Lou".split(),
               "mont ville rac lier ton rand chet ret ouin ard eau ier aud elle agne ot".split()),
    "italian": ("Bel Cas Dor Fer Gal Lom Mar Pel Ros San Tor Vit Cor Bran Mont Ner Sca Ver".split(),
                "ucci etti ini one ardi elli ani ato esi ondo ari ello asso ighi".split()),
    "afrikaans": ("Bos Kleyn Steen Mal Brand Roux Wes Hof Ter Fou Nel Bur Pret Ooste Kriek Lom".split(),
                  "huis berg dorp man hoven veld stad rie sen heim bosch gaard".split()),
    "japanese": ("Aka Hiro Kawa Matsu Naka Oka Saka Taka Yama Mori Fuji Ishi Kuro Shira Tsu Hoshi".split(),
                 "moto shima mura da ta kawa hara no zaki gawa tani ue".split()),
    "latin": ("Alva Bel Cas Echa Fer Gar Iba Lar Men Or Sal Val Zu Ber Mar Ro Qui Tor".split(),
              "rez ano ez illo ardo uela ero ado ega ona ieta ales endo".split()),
    "georgian": ("Bera Gogi Kvara Lomi Mama Nadi Tsi Zura Chkhe Abash Kapa Mtsa Gelo Shen".split(),
                 "shvili dze ia ava adze eli".split()),
    "romanian": ("Popa Dobr Mare Stan Vasil Radu Nicol Petr Iord Cost Bal Luc".split(),
                 "escu eanu ache oiu ara eci ita".split()),
}
PACIFIC_SYLLABLES = "ta fa ma le to vu ka na sa ti lo fe mo tu ve la si ko ni se pa hi fo va".split()

CULTURE = {
    "ENG": "anglo", "IRE": "anglo", "SCO": "anglo", "WAL": "anglo", "AUS": "anglo", "USA": "anglo", "CAN": "anglo",
    "NZ": "nz", "FRA": "french", "ITA": "italian", "FIJ": "pacific", "SAM": "pacific", "TON": "pacific",
    "SA": "afrikaans", "NAM": "afrikaans", "JPN": "japanese", "ARG": "latin", "URU": "latin", "GEO": "georgian",
    "ROM": "romanian", "PNG": "pacific", "COK": "pacific",
}
COUNTRY_ENUM = {
    "ENG": "England", "FRA": "France", "WAL": "Wales", "SCO": "Scotland", "IRE": "Ireland", "ITA": "Italy",
    "SA": "SouthAfrica", "NZ": "NewZealand", "AUS": "Australia", "JPN": "Japan", "ARG": "Argentina", "USA": "USA",
    "CAN": "Canada", "TON": "Tonga", "GEO": "Georgia", "ROM": "Romania", "URU": "Uruguay", "FIJ": "Fiji",
    "SAM": "Samoa", "NAM": "Namibia", "PNG": "PapuaNewGuinea", "COK": "CookIslands",
}
# Weather weights (dry, rain, snow) by home country.
WEATHER = {
    "ENG": (55, 40, 5), "IRE": (45, 50, 5), "SCO": (45, 40, 15), "WAL": (45, 50, 5), "FRA": (65, 30, 5),
    "ITA": (70, 25, 5), "NZ": (55, 40, 5), "AUS": (80, 18, 2), "SA": (80, 18, 2), "NAM": (90, 10, 0),
    "JPN": (60, 30, 10), "ARG": (70, 25, 5), "URU": (70, 28, 2), "USA": (65, 25, 10), "CAN": (50, 30, 20),
    "GEO": (55, 30, 15), "ROM": (55, 30, 15), "FIJ": (60, 40, 0), "SAM": (60, 40, 0), "TON": (60, 40, 0),
}

# Colour families the kit-clash table knows, with a representative colour each.
GROUPS = {
    "White": (240, 240, 240), "Yellow": (245, 200, 30), "Pink": (235, 120, 170), "Red": (200, 30, 40),
    "Green": (20, 120, 60), "Grey": (128, 128, 128), "LightBlue": (110, 170, 225), "Blue": (30, 80, 190),
    "DarkBlue": (15, 30, 90), "Black": (20, 20, 20), "Orange": (240, 120, 20), "Purple": (100, 40, 140),
}
KIT_STYLES = ["kit_plain_01", "kit_hoops_02", "kit_stripes_03", "kit_halves_04", "kit_sash_05", "kit_chevron_06",
              "kit_quarters_07", "kit_band_08", "kit_collar_09"]
BADGES = ["badge_01_circle", "badge_02_shield", "badge_03_crest", "badge_04_star", "badge_05_diamond"]
SCENES = ["Stadium_National", "Stadium_Club", "Stadium_Community"]

# (id, full name, short name, country, primary group, second group, style). Rank follows list order.
NATIONS = [
    (9, "New Zealand", "NZL", "NZ", "Black", "White", "flair"),
    (4, "South Africa", "RSA", "SA", "Green", "Yellow", "power"),
    (5, "Ireland", "IRL", "IRE", "Green", "White", "defence"),
    (6, "France", "FRA", "FRA", "DarkBlue", "White", "flair"),
    (7, "England", "ENG", "ENG", "White", "Red", "kicking"),
    (8, "Australia", "AUS", "AUS", "Yellow", "Green", "pace"),
    (10, "Scotland", "SCO", "SCO", "DarkBlue", "White", "pace"),
    (11, "Argentina", "ARG", "ARG", "LightBlue", "White", "power"),
    (12, "Wales", "WAL", "WAL", "Red", "White", "defence"),
    (13, "Fiji", "FIJ", "FIJ", "White", "Black", "flair"),
    (14, "Japan", "JPN", "JPN", "Red", "White", "pace"),
    (15, "Italy", "ITA", "ITA", "Blue", "White", "balanced"),
    (16, "Georgia", "GEO", "GEO", "Red", "White", "power"),
    (17, "Samoa", "SAM", "SAM", "Blue", "White", "power"),
    (18, "Tonga", "TON", "TON", "Red", "White", "power"),
    (19, "Uruguay", "URU", "URU", "LightBlue", "Black", "defence"),
    (20, "USA", "USA", "USA", "DarkBlue", "Red", "balanced"),
    (21, "Romania", "ROU", "ROM", "Yellow", "Blue", "power"),
    (22, "Canada", "CAN", "CAN", "Red", "White", "balanced"),
    (23, "Namibia", "NAM", "NAM", "Blue", "Red", "defence"),
]
SIX_NATIONS = [  # (id, country short name taken from NATIONS)
    (30, "IRL"), (31, "FRA"), (32, "ENG"), (33, "SCO"), (34, "WAL"), (35, "ITA"),
]
ENGLISH_CLUBS = [
    (100, "Ashcombe Foxes", "ASH", "Orange", "Black", "pace"),
    (101, "Brackenfold Bulls", "BRK", "Red", "Black", "power"),
    (102, "Carrowby Knights", "CAR", "DarkBlue", "Yellow", "defence"),
    (103, "Dunstow Rovers", "DUN", "Green", "White", "balanced"),
    (104, "Elmridge Eagles", "ELM", "Purple", "White", "flair"),
    (105, "Fernhollow Falcons", "FER", "Black", "Yellow", "kicking"),
    (106, "Gorsefield Wolves", "GOR", "Grey", "Red", "defence"),
    (107, "Harkmoor Harriers", "HAR", "LightBlue", "DarkBlue", "pace"),
    (108, "Kestwick Kestrels", "KES", "Yellow", "Black", "flair"),
    (109, "Lindenby Lions", "LIN", "Red", "White", "power"),
    (110, "Marlowe Cross Mariners", "MAR", "Blue", "White", "kicking"),
    (111, "Northwold Stags", "NOR", "Green", "Yellow", "balanced"),
]
AUSTRALIAN_CLUBS = [
    (200, "Banksia Point Cyclones", "BPC", "Blue", "Yellow", "pace"),
    (201, "Currawong Creek Magpies", "CCM", "Black", "White", "defence"),
    (202, "Gidgee Downs Thunder", "GDT", "Purple", "Yellow", "power"),
    (203, "Jarrah Heights Jets", "JHJ", "Red", "Black", "flair"),
    (204, "Kookaburra Bay Kings", "KBK", "Yellow", "Green", "balanced"),
    (205, "Lorikeet Shore Stingers", "LSS", "Orange", "Blue", "pace"),
    (206, "Mallee Ridge Rams", "MRR", "Green", "White", "power"),
    (207, "Quandong Quolls", "QQU", "Pink", "Black", "flair"),
    (208, "Redgum Park Rangers", "RPR", "Red", "White", "defence"),
    (209, "Saltbush Surf", "SBS", "LightBlue", "White", "pace"),
    (210, "Tallowwood Titans", "TWT", "DarkBlue", "Orange", "power"),
    (211, "Wattle Grove Warriors", "WGW", "Yellow", "DarkBlue", "kicking"),
    (212, "Yarran Hills Hawks", "YHH", "Grey", "Red", "defence"),
    (213, "Bilby Bay Bandits", "BBB", "Black", "Orange", "flair"),
    (214, "Coolabah Crossing Comets", "CCC", "White", "Blue", "balanced"),
    (215, "Ironbark Valley Storm", "IVS", "Purple", "White", "kicking"),
]

rng = random.Random(20261227)


def clamp(v, lo, hi):
    return max(lo, min(hi, v))


def hexcolour(group, shade=0):
    r, g, b = GROUPS[group]
    return "#%02X%02X%02X" % (clamp(r + shade, 0, 255), clamp(g + shade, 0, 255), clamp(b + shade, 0, 255))


def surname(culture):
    if culture == "pacific":
        count = rng.choice([3, 3, 4])
        name = "".join(rng.choice(PACIFIC_SYLLABLES) for _ in range(count))
        return name.capitalize()
    prefixes, suffixes = SURNAME[culture]
    return rng.choice(prefixes) + rng.choice(suffixes)


USED_NAMES = set()


def person(country):
    """An invented name, never repeated anywhere in the database."""
    culture = CULTURE.get(country, "anglo")
    if culture == "nz":
        culture = rng.choice(["anglo", "anglo", "pacific"])
    while True:
        first, last = rng.choice(FIRST[culture]), surname(culture)
        if (first, last) not in USED_NAMES:
            USED_NAMES.add((first, last))
            return first, last, culture


def appearance(position, culture):
    forward = position in FORWARDS
    face = 1 if culture == "pacific" or (culture in ("anglo", "french", "afrikaans") and rng.random() < 0.15) else 0
    colours = 4 if face == 0 else 2
    accessories = 0
    if forward and rng.random() < 0.35:
        accessories |= 1  # scrum cap
    elif rng.random() < 0.1:
        accessories |= 2  # headband
    for flag in (4, 8, 16, 32):
        if rng.random() < 0.12:
            accessories |= flag
    return {
        "BodyType": "Forward" if forward else "Back",
        "FaceType": "WhiteOrAsian" if face == 0 else "BlackOrPacific",
        "HeadModel": rng.randrange(5),
        "HairStyle": rng.randrange(5),
        "HairColour": rng.randrange(colours),
        "SkinToneOverlay": rng.randrange(4) if face == 0 else 2 + rng.randrange(2),
        "FacialHair": rng.choice(["None", "None", "ShortBeard", "LongBeard"]),
        "Accessories": accessories,
    }


def player(team_id, index, country, base, style, imports):
    position, side = ROSTER[index]
    home = country
    if imports and rng.random() < 0.25:
        home = rng.choice(imports)
    first, last, culture = person(home)
    level = base - (4 if 13 <= index <= 16 else 0)
    values = []
    for k, attr in enumerate(ATTRS):
        v = level + PROFILE[position][k] + STYLE[style][k] + rng.randint(-6, 6)
        values.append(clamp(v, 15, 99))
    forward = position in FORWARDS
    weight = round(rng.uniform(102, 124) if forward else rng.uniform(80, 100), 1)
    if position == "Prop":
        weight = round(weight + 4, 1)
    height = rng.randint(186, 204) if position in ("Lock", "SecondRow") else (
        rng.randint(178, 194) if forward else rng.randint(170, 190))
    overall = (values[2] + values[3] + 0.75 * values[1] + 0.75 * values[5] + 0.5 * values[4] + 0.5 * values[0]) / 4.5
    record = {
        "PlayerId": team_id * 100 + index + 1,
        "FirstName": first,
        "LastName": last,
        "ShirtNumber": index + 1,
        "LeftHanded": rng.random() < 0.1,
        "PreferredPosition": position,
        "PreferredSide": side,
        "Weight": weight,
        "Height": height,
    }
    for attr, v in zip(ATTRS, values):
        record[attr] = v
    record["HomeCountry"] = COUNTRY_ENUM[home]
    record["Potential"] = clamp(int(overall) + rng.randint(0, 12), int(overall), 100)
    record["Appearance"] = appearance(position, culture)
    return record


def kits(primary, second):
    style_home, style_away = rng.sample(KIT_STYLES, 2)
    away_base = "White" if primary != "White" else second
    away_second = primary if primary != "White" else "Black"
    return [
        {"KitTextureName": style_home, "TextureIsColourised": True, "BaseColour": hexcolour(primary),
         "SecondColour": hexcolour(second), "ClashGroup": primary, "Priority": 2},
        {"KitTextureName": style_away, "TextureIsColourised": True, "BaseColour": hexcolour(away_base),
         "SecondColour": hexcolour(away_second), "ClashGroup": away_base, "Priority": 1},
    ]


def team(team_id, team_type, full, short, country, primary, second, style, rank, base, scene, imports=None,
         badge=None):
    dry, rain, snow = WEATHER.get(country, (60, 30, 10))
    return {
        "TeamId": team_id,
        "TeamType": team_type,
        "FullTeamName": full,
        "ShortTeamName": short,
        "StadiumSceneName": scene,
        "BackgroundSceneName": "",
        "BadgeName": badge or rng.choice(BADGES),
        "BadgeIsColourised": True,
        "BadgeBaseColour": hexcolour(primary),
        "BadgeSecondColour": hexcolour(second),
        "CountryCode": country,
        "NameKey": "",
        "Rank": rank,
        "DryChance": dry,
        "RainChance": rain,
        "SnowChance": snow,
        "Kits": kits(primary, second),
        "Roster": [player(team_id, i, country, base, style, imports) for i in range(len(ROSTER))],
    }


def strength(rank, count, top, bottom):
    return round(top + (bottom - top) * (rank - 1) / max(count - 1, 1))


def dump(value, indent=0):
    """JSON with one line per player record and per kit, so files diff and read well."""
    pad = "  " * indent
    if isinstance(value, dict):
        if all(not isinstance(v, (dict, list)) or k in ("Appearance",) for k, v in value.items()):
            return json.dumps(value, ensure_ascii=False)
        items = [pad + "  " + json.dumps(k) + ": " + dump(v, indent + 1) for k, v in value.items()]
        return "{\n" + ",\n".join(items) + "\n" + pad + "}"
    if isinstance(value, list):
        if all(not isinstance(v, (dict, list)) for v in value):
            return json.dumps(value)
        return "[\n" + ",\n".join(pad + "  " + dump(v, indent + 1) for v in value) + "\n" + pad + "]"
    return json.dumps(value, ensure_ascii=False)


def write(folder, name, data):
    os.makedirs(folder, exist_ok=True)
    with open(os.path.join(folder, name), "w", encoding="utf-8") as f:
        f.write(dump(data) + "\n")


# The franchise career's club pool: 16 clubs in each of ten tiers, one club of each of these countries a tier.
FRANCHISE_TIERS = 10
FRANCHISE_COUNTRIES = [
    "ENG", "FRA", "WAL", "SCO", "IRE", "ITA", "GEO",  # Europe
    "NZ", "AUS", "FIJ", "JPN",  # Pacific
    "ARG", "USA", "CAN",  # Americas
    "SA", "NAM",  # Africa
]
FRANCHISE_IMPORTS = {
    "ENG": ["IRE", "SCO", "WAL", "FIJ", "SAM"], "FRA": ["ITA", "GEO", "FIJ", "ROM"], "WAL": ["ENG", "IRE", "SAM"],
    "SCO": ["ENG", "IRE", "NZ"], "IRE": ["ENG", "SCO", "NZ"], "ITA": ["FRA", "ARG", "ROM"], "GEO": ["ROM", "FRA"],
    "NZ": ["SAM", "TON", "FIJ", "AUS"], "AUS": ["NZ", "PNG", "FIJ", "TON"], "FIJ": ["SAM", "TON", "NZ"],
    "JPN": ["NZ", "TON", "AUS"], "ARG": ["URU", "ITA"], "USA": ["CAN", "ENG", "SAM"], "CAN": ["USA", "ENG"],
    "SA": ["NAM", "ENG"], "NAM": ["SA"],
}
FRANCHISE_NICKNAMES = (
    "Badgers Bears Blades Bulls Chargers Comets Condors Cougars Crusaders Dragons Eagles Falcons Foxes Giants "
    "Gladiators Griffins Hawks Hornets Hurricanes Jaguars Knights Lancers Leopards Lions Lynx Mariners Miners "
    "Monarchs Ospreys Otters Panthers Pirates Raiders Rams Ravens Rebels Rhinos Rockets Rovers Sabres Saints "
    "Sentinels Sharks Spartans Stags Stallions Storm Thunder Tigers Titans Vikings Warriors Wasps Wolves").split()
FRANCHISE_COLOURS = ["Red", "Green", "Grey", "LightBlue", "Blue", "DarkBlue", "Black", "Orange", "Purple", "Yellow",
                     "Pink", "White"]
FRANCHISE_STYLES = ["balanced", "power", "pace", "kicking", "defence", "flair"]


def franchise_band(tier):
    """The overall range of a tier's players: 40-56 at tier 0 rising to 80-92 at tier 9."""
    return 40 + 40 * tier / 9.0, 56 + 36 * tier / 9.0


def rated(values):
    return (values[2] + values[3] + 0.75 * values[1] + 0.75 * values[5] + 0.5 * values[4] + 0.5 * values[0]) / 4.5


def aim_player(record, target):
    """Shifts the rated attributes together until the player's overall is as near the target as whole values allow."""
    for _ in range(6):
        values = [record[a] for a in ATTRS]
        delta = round(target - rated(values))
        if delta == 0:
            break
        for a in ATTRS:
            record[a] = clamp(record[a] + delta, 15, 99)
    overall = rated([record[a] for a in ATTRS])
    record["Potential"] = clamp(int(overall) + rng.randint(0, 12), int(overall), 100)


def club_name(country, used):
    culture = CULTURE.get(country, "anglo")
    if culture == "nz":
        culture = "anglo"
    while True:
        if culture == "pacific":
            town = "".join(rng.choice(PACIFIC_SYLLABLES) for _ in range(3)).capitalize()
        else:
            town = surname(culture)
        full = town + " " + rng.choice(FRANCHISE_NICKNAMES)
        if full not in used:
            used.add(full)
            return full, town[:3].upper()


def build_franchise_pool():
    """Ten tiers of 16 clubs; ranks run over the whole pool, strongest first, so a higher tier usually wins."""
    used = set()
    pool = []
    for tier in range(FRANCHISE_TIERS):
        lo, hi = franchise_band(tier)
        clubs = []
        order = list(range(len(FRANCHISE_COUNTRIES)))
        rng.shuffle(order)  # which country's club is strongest in the tier
        for i, country in enumerate(FRANCHISE_COUNTRIES):
            strength_index = order[i]  # 0 strongest
            level = hi - 1 - (hi - lo - 2) * strength_index / (len(FRANCHISE_COUNTRIES) - 1)
            primary, second = rng.sample(FRANCHISE_COLOURS, 2)
            style = rng.choice(FRANCHISE_STYLES)
            full, short = club_name(country, used)
            team_id = 1000 + tier * 100 + i
            t = team(team_id, 1, full, short, country, primary, second, style, 1, round(level) + 6,
                     "Stadium_Club" if tier >= 5 else "Stadium_Community", FRANCHISE_IMPORTS[country])
            for index, record in enumerate(t["Roster"]):
                bench = 13 <= index <= 16
                # The two strongest clubs of a tier field starters at or above their level, so every slot has
                # players at the very top of the tier.
                if strength_index < 2 and not bench and index < 13:
                    target = level + rng.uniform(0, 1)
                else:
                    target = level - (1.5 if bench else 0) + rng.uniform(-2.5, 2.5)
                aim_player(record, clamp(target, lo, hi))
            # Tier beside Rank, so a club's file reads in the order of the other teams'.
            t = {k: v for pair in t.items() for k, v in ([pair, ("Tier", tier)] if pair[0] == "Rank" else [pair])}
            t["_level"] = level
            clubs.append(t)
        pool.append(clubs)
    ranked = sorted((t for clubs in pool for t in clubs), key=lambda t: (-t["_level"], t["TeamId"]))
    for rank, t in enumerate(ranked, start=1):
        t["Rank"] = rank
    for clubs in pool:
        for t in clubs:
            del t["_level"]
    return pool


def build_teams():
    nations = []
    by_short = {}
    for rank, (tid, full, short, country, p, s, style) in enumerate(NATIONS, start=1):
        t = team(tid, 0, full, short, country, p, s, style, rank, strength(rank, len(NATIONS), 84, 60),
                 "Stadium_National", badge="badge_03_crest")
        nations.append(t)
        by_short[short] = (tid, full, short, country, p, s, style, rank)
    six = []
    ordered = sorted(SIX_NATIONS, key=lambda e: by_short[e[1]][7])
    for rank, (tid, short) in enumerate(ordered, start=1):
        _, full, short, country, p, s, style, world_rank = by_short[short]
        six.append(team(tid, 2, full, short, country, p, s, style, rank,
                        strength(world_rank, len(NATIONS), 84, 60), "Stadium_National", badge="badge_02_shield"))
    english = [team(tid, 1, full, short, "ENG", p, s, style, rank, strength(rank, len(ENGLISH_CLUBS), 78, 60),
                    "Stadium_Club" if rank <= 6 else "Stadium_Community", ["FIJ", "SAM", "TON", "NZ", "FRA", "SA"])
               for rank, (tid, full, short, p, s, style) in enumerate(ENGLISH_CLUBS, start=1)]
    australian = [team(tid, 1, full, short, "AUS", p, s, style, rank,
                       strength(rank, len(AUSTRALIAN_CLUBS), 80, 60),
                       "Stadium_Club" if rank <= 8 else "Stadium_Community", ["NZ", "PNG", "FIJ", "SAM", "TON"])
                  for rank, (tid, full, short, p, s, style) in enumerate(AUSTRALIAN_CLUBS, start=1)]
    tutorial = [
        team(2, 1, "Tutorial Blues", "TBL", "ENG", "Blue", "White", "balanced", 1, 52, "Stadium_Community"),
        team(3, 1, "Tutorial Reds", "TRD", "ENG", "Red", "White", "balanced", 2, 48, "Stadium_Community"),
    ]
    special = [
        team(1, 1, "Your Club", "YOU", "ENG", "Blue", "Yellow", "balanced", 5, 55, "Stadium_Community",
             badge="badge_01_circle"),
        team(3515, 1, "Career Base Squad", "CBS", "ENG", "Grey", "White", "balanced", 5, 62, "Stadium_Community",
             badge="badge_01_circle"),
    ]
    files = {
        "international": nations, "six-nations": six, "english-clubs": english, "australian-clubs": australian,
        "tutorial": tutorial, "special": special,
    }
    # The career's club pool comes last so the files above keep their draws.
    pool = build_franchise_pool()
    for tier, clubs in enumerate(pool):
        files["franchise-tier%d" % tier] = clubs
    for name, teams in files.items():
        write(TEAMS, name + ".json", {"Teams": teams})
    lists = [
        {"Name": "WorldCup", "TeamIds": [t["TeamId"] for t in nations]},
        {"Name": "SixNations", "TeamIds": [t["TeamId"] for t in six]},
        {"Name": "EnglishLeague", "TeamIds": [t["TeamId"] for t in english]},
        {"Name": "AustralianLeague", "TeamIds": [t["TeamId"] for t in australian]},
        {"Name": "Tutorial", "TeamIds": [2, 3]},
        {"Name": "Franchise", "TeamIds": [1, 3515] + [t["TeamId"] for clubs in pool for t in clubs]},
    ]
    write(TEAMS, "index.json", {"TeamFiles": list(files.keys()), "Lists": lists})
    # The number atlases are kit textures too (tools/kitgen draws them).
    write(TEAMS, "resource-names.json", {"Kits": KIT_STYLES + ["numbers_white", "numbers_black"], "Badges": BADGES,
                                         "Scenes": SCENES})


UNION_POSITIONS = [
    ("Prop", "Left"), ("Hooker", "Middle"), ("Prop", "Right"), ("Lock", "Left"), ("Lock", "Right"),
    ("Flanker", "Left"), ("Flanker", "Right"), ("Number8", "Middle"), ("ScrumHalf", "Middle"),
    ("FlyHalf", "Middle"), ("Wing", "Left"), ("Centre", "Left"), ("Centre", "Right"), ("Wing", "Right"),
    ("FullBack", "Middle"),
]
LEAGUE_POSITIONS = [
    ("FullBack", "Middle"), ("Wing", "Right"), ("Centre", "Right"), ("Centre", "Left"), ("Wing", "Left"),
    ("StandOff", "Middle"), ("ScrumHalf", "Middle"), ("Prop", "Right"), ("Hooker", "Middle"), ("Prop", "Left"),
    ("SecondRow", "Right"), ("SecondRow", "Left"), ("LooseForward", "Middle"),
]


# A roster serves both codes, so a player whose place a template lacks is offered the nearest slot it has.
UNION_STAND_INS = [
    (("StandOff", "Middle"), ("FlyHalf", "Middle")), (("SecondRow", "Left"), ("Lock", "Left")),
    (("SecondRow", "Right"), ("Lock", "Right")), (("LooseForward", "Middle"), ("Number8", "Middle")),
]
LEAGUE_STAND_INS = [
    (("FlyHalf", "Middle"), ("StandOff", "Middle")), (("Lock", "Left"), ("SecondRow", "Left")),
    (("Lock", "Right"), ("SecondRow", "Right")), (("Number8", "Middle"), ("LooseForward", "Middle")),
    (("Flanker", "Left"), ("LooseForward", "Middle")), (("Flanker", "Right"), ("LooseForward", "Middle")),
]


def stand_ins(pairs):
    return [{"For": {"Position": a[0], "Side": a[1]}, "Play": {"Position": b[0], "Side": b[1]}} for a, b in pairs]


def build_constructions():
    write(TEAMS, "constructions.json", {
        "Union": {
            "Positions": [{"Position": p, "Side": s} for p, s in UNION_POSITIONS],
            "PreferredKickerPositionOrder": ["FlyHalf", "FullBack", "ScrumHalf"],
            "PreferredHalfBackPositionOrder": ["ScrumHalf", "FlyHalf", "Number8"],
            "PreferredScrumHalfBackPositionOrder": ["ScrumHalf", "Number8"],
            "StandInPositions": stand_ins(UNION_STAND_INS),
        },
        "League": {
            "Positions": [{"Position": p, "Side": s} for p, s in LEAGUE_POSITIONS],
            "PreferredKickerPositionOrder": ["ScrumHalf", "StandOff", "FullBack"],
            "PreferredHalfBackPositionOrder": ["Hooker", "ScrumHalf", "LooseForward"],
            "PreferredScrumHalfBackPositionOrder": ["ScrumHalf", "Hooker"],
            "StandInPositions": stand_ins(LEAGUE_STAND_INS),
        },
    })


# Team-relative spots (x across, z along; the team attacks towards +z) on a 70 x 100 pitch.
# Each setup maps a position key "Position/Side" to (x, z).
def union_setups():
    s = {}
    s["KickoffOption_01"] = {
        "FlyHalf/Middle": (0, -1.5), "Wing/Left": (-30, -1), "Flanker/Left": (-22, -1), "Lock/Left": (-14, -1.5),
        "Centre/Left": (-7, -2), "Centre/Right": (7, -2), "Lock/Right": (14, -1.5), "Flanker/Right": (22, -1),
        "Wing/Right": (30, -1), "Number8/Middle": (-4, -8), "Prop/Left": (-12, -10), "Hooker/Middle": (0, -12),
        "Prop/Right": (12, -10), "ScrumHalf/Middle": (5, -6), "FullBack/Middle": (0, -38),
    }
    s["ReceiveKickoff_01"] = {
        "Lock/Left": (-16, -12), "Lock/Right": (16, -12), "Flanker/Left": (-24, -12), "Flanker/Right": (24, -12),
        "Prop/Left": (-8, -13), "Prop/Right": (8, -13), "Hooker/Middle": (0, -14), "Number8/Middle": (0, -22),
        "ScrumHalf/Middle": (-10, -22), "FlyHalf/Middle": (10, -26), "Centre/Left": (-18, -28),
        "Centre/Right": (18, -28), "Wing/Left": (-28, -36), "Wing/Right": (28, -36), "FullBack/Middle": (0, -42),
    }
    return s


def league_setups():
    s = {}
    s["KickoffOption_01"] = {
        "StandOff/Middle": (0, -1.5), "Wing/Left": (-30, -1), "SecondRow/Left": (-20, -1.5),
        "Centre/Left": (-10, -2), "Centre/Right": (10, -2), "SecondRow/Right": (20, -1.5), "Wing/Right": (30, -1),
        "LooseForward/Middle": (-5, -8), "Prop/Left": (-12, -10), "Hooker/Middle": (0, -12),
        "Prop/Right": (12, -10), "ScrumHalf/Middle": (5, -6), "FullBack/Middle": (0, -38),
    }
    s["ReceiveKickoff_01"] = {
        "SecondRow/Left": (-16, -12), "SecondRow/Right": (16, -12), "Prop/Left": (-8, -13),
        "Prop/Right": (8, -13), "Hooker/Middle": (0, -14), "LooseForward/Middle": (0, -22),
        "ScrumHalf/Middle": (-10, -22), "StandOff/Middle": (10, -26), "Centre/Left": (-18, -28),
        "Centre/Right": (18, -28), "Wing/Left": (-28, -36), "Wing/Right": (28, -36), "FullBack/Middle": (0, -42),
    }
    return s


def line(keys, z, width):
    """Spreads the keys evenly across a line at depth z."""
    n = len(keys)
    return {k: (round(-width / 2 + width * i / max(n - 1, 1), 2), z) for i, k in enumerate(keys)}


def ceremony_and_restarts(positions, kicker):
    keys = ["%s/%s" % ps for ps in positions]
    s = {}
    # The haka: an arrowhead in the team's own half, its point nearest half-way.
    haka = {}
    for i, k in enumerate(keys):
        row = (i + 1) // 2
        sign = -1 if i % 2 else 1
        haka[k] = (round(sign * row * 2.2, 2), round(-6 - row * 1.6, 2))
    s["NewzealandHaka"] = haka
    # The team facing the haka stands in a line across its own half.
    s["GenericWatchingHaka"] = line(keys, -8, 30)
    others = [k for k in keys if k != kicker]
    # Restart kicks taken by the team in possession; the kicker is moved to the ball by the formation.
    s["DropoutKick_01"] = dict(line(others, -26, 56), **{kicker: (0, -30)})
    s["DropoutReceive_01"] = line(keys, -24, 60)
    s["RestartKick_01"] = dict(line(others, -1.5, 60), **{kicker: (0, -1.5)})
    s["RestartReceive_01"] = line(keys, -20, 60)
    # Kicks at goal: the kicking side waits behind half-way, the defenders on or behind their try line.
    s["PenaltyGoalAttack_01"] = dict(line(others, -5, 50), **{kicker: (0, 0)})
    s["PenaltyGoalDefence_01"] = line(keys, -45, 50)
    s["ConversionAttack_01"] = dict(line(others, -5, 50), **{kicker: (0, 0)})
    s["ConversionDefence_01"] = line(keys, -51, 40)
    return s


def position_file(name, setups, positions):
    data = {"Setups": []}
    for setup_id, spots in setups.items():
        players = []
        for key, (x, z) in spots.items():
            position, side = key.split("/")
            players.append({"PlayerIdentifier": key, "Position": position, "Side": side, "X": x, "Z": z})
        order = {"%s/%s" % ps: i for i, ps in enumerate(positions)}
        players.sort(key=lambda p: order[p["PlayerIdentifier"]])
        data["Setups"].append({"SetupIdentifier": setup_id, "PlayerPositions": players})
    write(POSITIONS, name + ".json", data)


def build_positions():
    union = union_setups()
    union.update(ceremony_and_restarts(UNION_POSITIONS, "FlyHalf/Middle"))
    position_file("union", union, UNION_POSITIONS)
    league = league_setups()
    league.update(ceremony_and_restarts(LEAGUE_POSITIONS, "ScrumHalf/Middle"))
    position_file("league", league, LEAGUE_POSITIONS)


if __name__ == "__main__":
    build_teams()
    build_constructions()
    build_positions()
