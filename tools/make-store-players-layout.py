#!/usr/bin/env python3
"""Writes assets/ui/frontend/store-players.json: the store's Players tab, a shelf of pack cards that scrolls sideways.

Run from the repository root after changing a card; the layout is data the game reads, this only keeps its six cards
alike.
"""
import json
import os

CARD_W, CARD_H = 224, 432
SHELF_Y = -48
TEXT = "#F2F4F7"
CARD = "#34445A"
SLATE = "#1B2430"
ACCENT = "#F5C518"
GREEN = "#2E9E5B"
RARITY = {"Bronze": "#CD7F32", "Silver": "#C0C6CF", "Gold": "#E3B43C", "Legend": "#9B59D0"}
CURRENCY_ART = "ui/frontend/art/currency/"
PACK_ART = "ui/frontend/art/packs/"


def rect(name, anchor, pivot, position, size, **extra):
    node = {"name": name, "anchor": list(anchor), "pivot": list(pivot), "position": list(position), "size": list(size)}
    node.update(extra)
    return node


def top(name, y, size, x=0, **extra):
    return rect(name, (0.5, 1), (0.5, 1), (x, y), size, **extra)


def text(name, y, height, *, term=None, value=None, size=18, align="MiddleCenter", bold=False, colour=TEXT, width=192, x=0, anchor=(0.5, 1), pivot=(0.5, 1)):
    node = rect(name, anchor, pivot, (x, y), (width, height), kind="text", fontSize=size, align=align, color=colour, bestFit=True)
    if bold:
        node["style"] = "Bold"
    if term:
        node["term"] = term
    else:
        node["text"] = value or ""
    return node


def highlight():
    edge = lambda name, amin, amax, pivot, size: {"name": name, "kind": "panel", "anchorMin": amin, "anchorMax": amax, "pivot": pivot,
                                                  "position": [0, 0], "size": size, "color": ACCENT, "raycast": False}
    return {"name": "NonTouch_Highlight", "kind": "image", "stretch": -4, "color": "#00000000", "raycast": False, "active": False,
            "children": [edge("Top", [0, 1], [1, 1], [0.5, 1], [0, 3]), edge("Bottom", [0, 0], [1, 0], [0.5, 0], [0, 3]),
                         edge("Left", [0, 0], [0, 1], [0, 0.5], [3, 0]), edge("Right", [1, 0], [1, 1], [1, 0.5], [3, 0])]}


def row(name, y, label_term, value_name, swatch=None, icon=None):
    """A line of the card: a mark (rarity swatch or currency icon), its label on the left, its figure on the right."""
    children = []
    label_x = 0
    if swatch:
        children.append(rect("Swatch", (0, 0.5), (0, 0.5), (0, 0), (12, 12), kind="panel", color=swatch, raycast=False))
        label_x = 20
    if icon:
        children.append(rect("Icon", (0, 0.5), (0, 0.5), (0, 0), (24, 24), kind="image", color="#FFFFFF", raycast=False, sprite=CURRENCY_ART + icon))
        label_x = 32
    children.append(text("Label", 0, 28, term=label_term, align="MiddleLeft", width=124 - label_x, x=label_x, anchor=(0, 0.5), pivot=(0, 0.5)))
    children.append(text(value_name, 0, 28, align="MiddleRight", bold=True, width=68, anchor=(1, 0.5), pivot=(1, 0.5)))
    return top(name, y, (192, 28), children=children)


def buy_bar(label_children):
    return rect("Buy", (0.5, 0), (0.5, 0), (0, 16), (192, 56), kind="image", color=ACCENT,
                components={"Button": {"TargetGraphic": "."}}, children=label_children + [highlight()])


def price(currency):
    return [rect("CurrencyIcon", (0, 0.5), (0, 0.5), (16, 0), (32, 32), kind="image", color="#FFFFFF", raycast=False, sprite=CURRENCY_ART + currency),
            text("Cost", 0, 40, bold=True, colour=SLATE, width=120, x=-16, anchor=(1, 0.5), pivot=(1, 0.5), align="MiddleRight")]


def locked(reason=True):
    # Below the pack's name and picture, which stay in view; the rest of the card gives way to the reason.
    children = [text("Title", -24, 32, term="Store/LockedTitle", size=24, bold=True)]
    if reason:
        children.append(text("LockedReason", -64, 120, size=18))
    return {"name": "Locked", "kind": "panel", "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0], "position": [0, 0], "size": [0, -188],
            "color": "#1B2430", "raycast": True, "active": False, "children": children}


def card(name, title_term, pack, body, bar, lock=None, colour=CARD):
    children = [text("Name", -12, 32, term=title_term, size=24, bold=True),
                top("PackImage", -52, (96, 128), kind="image", color="#FFFFFF", raycast=False, sprite=PACK_ART + pack)]
    children += body
    children.append(bar)
    if lock:
        children.append(lock)
    return rect(name, (0, 1), (0, 1), (0, 0), (CARD_W, CARD_H), kind="image", color=colour, children=children)


def chances(labels, values, swatches=None, icons=None):
    nodes = [text("ChanceHeader", -224, 20, term="Store/ChanceHeader", size=14)]
    for i, (label, value) in enumerate(zip(labels, values)):
        nodes.append(row(f"Chance{i + 1}", -248 - 30 * i, label, value, swatch=swatches[i] if swatches else None, icon=icons[i] if icons else None))
    return nodes


def player_pack(name, title, currency, rarities):
    body = [row("Guaranteed", -188, "Store/GuaranteedPlayers", "GuaranteedPlayers")]
    body += chances([f"PlayerQuality/{r}" for r in rarities], ["Percent"] * 3, swatches=[RARITY[r] for r in rarities])
    return card(name, title, name, body, buy_bar(price(currency)), lock=locked() if name != "Bronze" else None)


def main():
    bronze = player_pack("Bronze", "CardPackInfo/BronzeCardPack", "Cash", ["Bronze", "Silver", "Gold"])
    silver = player_pack("Silver", "CardPackInfo/SilverCardPack", "GoldenPucks", ["Bronze", "Silver", "Gold"])
    gold = player_pack("Gold", "CardPackInfo/GoldCardPack", "GoldenPucks", ["Silver", "Gold", "Legend"])
    club = card("ClubPaid", "CardPackInfo/ClubPaidCardPack", "ClubPaid",
                chances(["Currency/Blueprints", "Currency/Strategy", "Currency/Contracts"], ["Percent"] * 3, icons=["Blueprints", "Strategy", "Contracts"]),
                buy_bar(price("Cash")))
    club["children"].insert(2, text("Caption", -188, 28, term="Store/ClubCaption", size=14))
    daily = card("Daily", "CardPackInfo/DailyCardPack", "Daily",
                 [text("Caption", -188, 28, term="Store/DailyCaption", size=14),
                  row("Cash", -224, "Store/GuaranteedCash", "MinimumCash", icon="Cash")],
                 buy_bar([text("Label", 0, 40, term="FreeRewards/Watch", bold=True, colour=SLATE, width=176, anchor=(0.5, 0.5), pivot=(0.5, 0.5))]),
                 lock=locked())
    offer = card("SpecialOffer", "Store/SpecialOffer", "Special",
                 [row("Ends", -188, "Store/EndsIn", "Timer"),
                  row("Cash", -224, "Currency/Cash", "CashAmount", icon="Cash"),
                  row("Pucks", -256, "Store/Pucks", "PucksAmount", icon="GoldenPucks"),
                  top("Worth", -296, (192, 28), kind="panel", color=GREEN, raycast=False,
                      children=[text("WorthValue", 0, 24, size=14, bold=True, width=176, anchor=(0.5, 0.5), pivot=(0.5, 0.5))])],
                 buy_bar([text("Price", 0, 40, bold=True, colour=SLATE, width=176, anchor=(0.5, 0.5), pivot=(0.5, 0.5))]), colour="#3F4F2E")
    offer["active"] = False

    content = rect("Content", (0, 1), (0, 1), (0, 0), (1216, CARD_H), children=[offer, bronze, silver, gold, club, daily])
    viewport = {"name": "Viewport", "stretch": 0, "components": {"RectMask2D": {}}, "children": [content]}
    shelf = rect("Shelf", (0, 1), (0, 1), (0, SHELF_Y), (1216, CARD_H),
                 components={"ScrollRect": {"Content": "Viewport/Content", "Viewport": "Viewport", "Horizontal": True, "Vertical": False,
                                            "MovementType": "Clamped"},
                             "ScrollRectEnsureVisible": {}},
                 children=[viewport])

    def shelf_paths(card_name, **fields):
        return {k: f"Shelf/Viewport/Content/{card_name}/{v}" for k, v in fields.items()}

    def entry(card_name, pack_type, item, **fields):
        return {"PackType": pack_type, "VirtualItemName": item, **shelf_paths(card_name, **fields)}

    def player(card_name, pack_type, item):
        fields = dict(Cost="Buy/Cost", GuaranteedPlayers="Guaranteed/GuaranteedPlayers",
                      ChancePercentPlayerRarity1="Chance1/Percent", ChancePercentPlayerRarity2="Chance2/Percent", ChancePercentPlayerRarity3="Chance3/Percent")
        if card_name != "Bronze":
            fields.update(Locked="Locked", LockedReason="Locked/LockedReason")
        return entry(card_name, pack_type, item, **fields)

    component = {
        "PlayerPackBronze": player("Bronze", "Bronze", "BronzePack"),
        "PlayerPackSilver": player("Silver", "Silver", "SilverPack"),
        "PlayerPackGold": player("Gold", "Gold", "GoldPack"),
        "PackClub": entry("ClubPaid", "ClubPaid", "ClubPack", Cost="Buy/Cost", ChancePercentArena="Chance1/Percent",
                          ChancePercentStrategy="Chance2/Percent", ChancePercentContracts="Chance3/Percent"),
        "PackDaily": entry("Daily", "Daily", "DailyPack", MinimumCash="Cash/MinimumCash", Locked="Locked", LockedReason="Locked/LockedReason"),
        "PackSpecialOffer": {"PackType": "Special", **shelf_paths("SpecialOffer", Timer="Ends/Timer", Price="Buy/Price", CashAmount="Cash/CashAmount",
                                                                   PucksAmount="Pucks/PucksAmount", WorthValue="Worth/WorthValue", PackImage="PackImage"),
                             "Container": "Shelf/Viewport/Content/SpecialOffer"},
        "DailyPackRect": "Shelf/Viewport/Content/Daily",
        "Shelf": "Shelf/Viewport/Content",
    }
    root = {"name": "StorePlayers", "stretch": 0, "components": {"StorePlayers": component},
            "children": [rect("Header", (0, 1), (0, 1), (0, 0), (1216, 32), kind="text", fontSize=18, align="MiddleLeft", color=TEXT,
                              term="Store/PlayersHeader", bestFit=True), shelf]}
    layout = {"description": "The store's Players tab: the special offer while one runs, the bronze, silver and gold player packs, the club pack and the daily pack for an advert, on a shelf that scrolls sideways. Made by tools/make-store-players-layout.py.",
              "root": root}
    out = os.path.join(os.path.dirname(__file__), "..", "assets", "ui", "frontend", "store-players.json")
    with open(out, "w", encoding="utf-8") as f:
        json.dump(layout, f, indent=1)
        f.write("\n")


if __name__ == "__main__":
    main()
