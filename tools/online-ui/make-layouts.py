#!/usr/bin/env python3
"""Writes the online league's layouts under assets/ui/frontend/ and patches its tile into the hub (run from the repo root)."""
import json

ACCENT, TEXT, MUTED, PANEL, BUTTON, DARK = "#F5C518", "#F2F4F7", "#C9D1DB", "#1B2430EB", "#34445A", "#1B2430"


def node(name, kind=None, children=(), **fields):
    n = {"name": name}
    if kind:
        n["kind"] = kind
    n.update(fields)
    if children:
        n["children"] = list(children)
    return n


def at(anchor, position, size, pivot=None):
    return {"anchor": anchor, "pivot": pivot or anchor, "position": position, "size": size}


def text(name, anchor, position, size, font=18, align="MiddleCenter", color=TEXT, bold=False, term=None, **extra):
    n = node(name, "text", **at(anchor, position, size), fontSize=font, align=align, color=color, bestFit=True, **extra)
    if bold:
        n["style"] = "Bold"
    if term:
        n["term"] = term
    return n


def image(name, anchor, position, size, color="#FFFFFF", **extra):
    return node(name, "image", **at(anchor, position, size), color=color, raycast=False, **extra)


def highlight():
    edge = lambda n, amin, amax, piv, size: node(n, "panel", anchorMin=amin, anchorMax=amax, pivot=piv, position=[0, 0], size=size, color=ACCENT, raycast=False)
    return node("NonTouch_Highlight", "image", stretch=-4, color="#00000000", raycast=False, active=False, children=[
        edge("Top", [0, 1], [1, 1], [0.5, 1], [0, 3]), edge("Bottom", [0, 0], [1, 0], [0.5, 0], [0, 3]),
        edge("Left", [0, 0], [0, 1], [0, 0.5], [3, 0]), edge("Right", [1, 0], [1, 1], [1, 0.5], [3, 0])])


def button(name, anchor, position, size, term, primary=False, **extra):
    return node(name, "image", **at(anchor, position, size), color=ACCENT if primary else BUTTON, components={"Button": {"TargetGraphic": "."}}, children=[
        node("Label", "text", stretch=6, fontSize=18, align="MiddleCenter", style="Bold", term=term, color=DARK if primary else TEXT, bestFit=True),
        highlight()], **extra)


def badge(name, anchor, position, scale=1.0, active=True):
    """A tier badge: shield icon with the tier within its band, the band's name on its colour, stars and a place."""
    s = lambda v: int(v * scale)
    kids = [
        image("Icon", [0.5, 1], [0, 0], [s(72), s(72)], sprite="ui/frontend/art/tiers/Silver"),
        text("SubTier", [0.5, 1], [0, -s(14)], [s(56), s(40)], font=max(14, s(28)), bold=True, color=DARK),
        image("NameBackground", [0.5, 1], [0, -s(78)], [s(176), s(30)], color="#5E6B78"),
        text("Name", [0.5, 1], [0, -s(78)], [s(168), s(30)], font=max(14, s(18)), bold=True),
        node("Stars", "rect", **at([0.5, 1], [0, -s(112)], [s(120), s(20)]), children=[
            image(f"Star{i}", [0, 0.5], [i * s(24), 0], [s(20), s(20)], color=ACCENT, sprite="circle") for i in range(5)]),
        text("PlaceLabel", [0.5, 1], [-s(24), -s(134)], [s(72), s(28)], font=14, color=MUTED, align="MiddleRight", term="Online/Place"),
        text("Rank", [0.5, 1], [s(44), -s(134)], [s(56), s(28)], font=max(14, s(18)), bold=True, color=ACCENT, align="MiddleLeft"),
    ]
    return node(name, "rect", **at(anchor, position, [s(176), s(164)]), active=active, children=kids)


def fixture_panel(name, anchor, position, size, marks):
    w, h = size
    kids = [
        image("HomeTeamShirt", [0, 0.5], [16, 16], [96, 96]),
        image("HomeTeamOverallBack", [0, 0.5], [128, 16], [72, 72], color=BUTTON, sprite="ring"),
        image("HomeTeamOverallRadial", [0, 0.5], [128, 16], [72, 72], color=ACCENT, sprite="ring"),
        text("HomeTeamOverall", [0, 0.5], [134, 16], [60, 60], font=24, bold=True),
        text("HomeTeamName", [0, 0.5], [16, -56], [w // 2 - 40, 36], font=18, bold=True, align="MiddleLeft"),
        text("Versus", [0.5, 0.5], [0, 16], [48, 36], font=24, bold=True, color=MUTED, term="HUB/Versus"),
        image("AwayTeamShirt", [1, 0.5], [-16, 16], [96, 96]),
        image("AwayTeamOverallBack", [1, 0.5], [-128, 16], [72, 72], color=BUTTON, sprite="ring"),
        image("AwayTeamOverallRadial", [1, 0.5], [-128, 16], [72, 72], color=ACCENT, sprite="ring"),
        text("AwayTeamOverall", [1, 0.5], [-134, 16], [60, 60], font=24, bold=True),
        text("AwayTeamName", [1, 0.5], [-16, -56], [w // 2 - 40, 36], font=18, bold=True, align="MiddleRight"),
    ]
    if marks:
        kids += [text("HomeTeamUserIcon", [0, 0.5], [16, -86], [120, 22], font=14, bold=True, color=ACCENT, align="MiddleLeft", term="Online/You", active=False),
                 text("AwayTeamUserIcon", [1, 0.5], [-16, -86], [120, 22], font=14, bold=True, color=ACCENT, align="MiddleRight", term="Online/You", active=False)]
    return node(name, "panel", **at(anchor, position, size), color="#243142", children=kids)


def write(path, description, root):
    with open(path, "w", encoding="utf-8") as f:
        f.write(json.dumps({"description": description, "root": root}, indent=1, ensure_ascii=False) + "\n")


# ---- the standings ----
row_cells = [
    text("Position", [0, 0.5], [12, 0], [44, 40], bold=True, align="MiddleRight"),
    image("ChampionsIcon", [0, 0.5], [66, 0], [20, 20], color=ACCENT, sprite="circle", active=False),
    image("PromotionIcon", [0, 0.5], [66, 0], [20, 20], color="#4CC38A", sprite="arrow", active=False),
    text("RelegationIcon", [0, 0.5], [66, 0], [20, 28], font=18, bold=True, color="#E5484D", text="▼", active=False),
    text("PromotionTiers", [0, 0.5], [88, 0], [32, 40], font=14, bold=True, active=False),
    image("Flag", [0, 0.5], [124, 0], [36, 24]),
    text("TeamName", [0, 0.5], [172, 0], [330, 40], align="MiddleLeft"),
    node("Rewards", "rect", **at([0, 0.5], [512, 0], [200, 40]), children=[
        node(f"Reward{k}", "rect", **at([0, 0.5], [k * 100, 0], [96, 40]), active=False, children=[
            image("Icon", [0, 0.5], [0, 0], [28, 28]),
            text("Amount", [0, 0.5], [32, 0], [64, 40], font=14, bold=True, align="MiddleLeft")]) for k in range(2)]),
    text("Points", [1, 0.5], [-16, 0], [96, 40], bold=True, align="MiddleRight"),
]
row_component = {"OnlineStandingsRow": {"Position": "Position", "Flag": "Flag", "TeamName": "TeamName", "Points": "Points",
                                        "ChampionsIcon": "ChampionsIcon", "PromotionIcon": "PromotionIcon", "RelegationIcon": "RelegationIcon",
                                        "PromotionTiers": "PromotionTiers",
                                        "UserTeamColour": "#1F4E8C", "OtherTeamColourOdd": "#243142", "OtherTeamColourEven": "#1E2937"}}
table = node("Table", "image", **at([0, 1], [32, -112], [728, 512]), color=PANEL, raycast=False, children=[
    node("Header", "image", anchorMin=[0, 1], anchorMax=[1, 1], pivot=[0.5, 1], position=[0, 0], size=[0, 40], color="#1F6B45", raycast=False, children=[
        text("Position", [0, 0.5], [12, 0], [44, 32], font=14, bold=True, align="MiddleRight", term="Standings/Col_Position"),
        text("TeamName", [0, 0.5], [172, 0], [330, 32], font=14, bold=True, align="MiddleLeft", term="Standings/Col_Team"),
        text("Rewards", [0, 0.5], [512, 0], [200, 32], font=14, bold=True, align="MiddleLeft", term="Online/Col_Prize"),
        text("Points", [1, 0.5], [-16, 0], [96, 32], font=14, bold=True, align="MiddleRight", term="Standings/Col_Points")]),
    node("List", "rect", anchorMin=[0, 0], anchorMax=[1, 1], pivot=[0.5, 1], position=[0, -40], size=[0, -40]),
    node("RowTemplate", "image", active=False, **at([0.5, 1], [0, 0], [728, 36]), color="#243142", components=row_component, children=row_cells),
    node("NoScoreRowTemplate", "image", active=False, **at([0.5, 1], [0, 0], [728, 36]), color="#243142", components=row_component, children=row_cells),
    node("SeparatorMarker", "rect", active=False, **at([0.5, 1], [0, 0], [728, 8]), children=[
        node("Line", "panel", anchorMin=[0, 0.5], anchorMax=[1, 0.5], pivot=[0.5, 0.5], position=[0, 0], size=[-16, 2], color=MUTED, raycast=False)]),
    node("ChampionMarker", "rect", active=False, **at([0.5, 1], [0, 0], [728, 6]), children=[
        node("Line", "panel", anchorMin=[0, 0.5], anchorMax=[1, 0.5], pivot=[0.5, 0.5], position=[0, 0], size=[-16, 3], color=ACCENT, raycast=False)]),
    node("Loading", "rect", stretch=0, active=False, children=[
        text("Label", [0.5, 0.5], [0, 0], [600, 40], color=MUTED, term="Online/Loading")]),
    node("NoData", "rect", stretch=0, active=False, children=[
        text("Message", [0.5, 0.5], [0, 0], [600, 80], color=MUTED)]),
])
side = node("Side", "panel", **at([1, 1], [-32, -112], [456, 512]), color=PANEL, children=[
    text("Title", [0.5, 1], [0, -12], [424, 32], font=24, bold=True, color=ACCENT),
    badge("TournamentBadge", [0.5, 1], [0, -52]),
    text("FixtureCaption", [0.5, 1], [0, -224], [424, 24], font=14, color=MUTED, term="Online/NextFixture"),
    fixture_panel("NextFixture", [0.5, 1], [0, -252], [424, 200], marks=True),
])
side["children"][-1]["pivot"] = [0.5, 1]
standings = node("OnlineStandings", tag="Menu", stretch=0, components={
    "CanvasGroup": {}, "NonTouchScreen": {"FirstSelectedButton": "Continue"},
    "OnlineStandingsTable": {"MaximumRows": 13, "RowPrefab": "Table/RowTemplate", "NoScoreRowPrefab": "Table/NoScoreRowTemplate",
                             "ChampionRowPrefab": "Table/ChampionMarker", "SeparatorPrefab": "Table/SeparatorMarker",
                             "ScreenTitle": "ScreenTitle", "TeamNameTitle": "TeamNameTitle", "Title": "Side/Title",
                             "LoadingContainer": "Table/Loading", "NoDataContainer": "Table/NoData", "NoDataMessage": "Table/NoData/Message",
                             "PreviousLeaderboardButton": "Previous", "CurrentLeaderboardButton": "Current"}}, children=[
    node("Backdrop", "panel", stretch=0, color="#0F2A1E"),
    button("Back", [0, 1], [32, -32], [160, 56], "Standings/Back"),
    text("ScreenTitle", [0.5, 1], [0, -24], [640, 48], font=36, bold=True),
    text("TeamNameTitle", [0.5, 1], [0, -72], [640, 28], color=MUTED),
    table, side,
    button("Previous", [0, 0], [32, 32], [240, 56], "Online/PreviousPeriod"),
    button("Current", [0, 0], [32, 32], [240, 56], "Online/CurrentPeriod", active=False),
    button("Continue", [1, 0], [-32, 32], [200, 56], "Standings/Next", primary=True),
])
write("assets/ui/frontend/online-standings.json",
      "The online league's standings: this period's tier league (the user's row highlighted and centred, prizes, tier moves), the tier badge and the next fixture; the previous period on request; Continue leads to the line-up.",
      standings)

# ---- the opt-in popup ----
info = node("OnlineInfoPopup", tag="Popup", stretch=0, active=False, components={"OnlineInfoPopup": {
    "ActiveContainer": "Panel/Active", "PendingContainer": "Panel/Pending", "OptInButton": "Panel/OptIn",
    "ActiveTimer": "Panel/Active/Timer", "PendingTimer": "Panel/Pending/Timer"}}, children=[
    node("Backdrop", "panel", stretch=0, color="#00000099"),
    node("Panel", "panel", **at([0.5, 0.5], [0, 0], [640, 420]), color=PANEL, children=[
        text("Title", [0.5, 1], [0, -24], [592, 40], font=24, bold=True, color=ACCENT, term="Online/InfoTitle"),
        text("Body", [0.5, 1], [0, -76], [592, 120], term="Online/InfoBody", align="UpperCenter"),
        node("Active", "rect", **at([0.5, 0.5], [0, -40], [592, 64]), active=False, children=[
            text("Label", [0.5, 1], [0, 0], [592, 24], font=14, color=MUTED, term="Online/EndsIn"),
            text("Timer", [0.5, 0], [0, 0], [592, 36], font=24, bold=True)]),
        node("Pending", "rect", **at([0.5, 0.5], [0, -40], [592, 64]), active=False, children=[
            text("Label", [0.5, 1], [0, 0], [592, 24], font=14, color=MUTED, term="Online/StartsIn"),
            text("Timer", [0.5, 0], [0, 0], [592, 36], font=24, bold=True)]),
        button("Close", [0, 0], [24, 24], [200, 56], "Online/Later"),
        button("OptIn", [1, 0], [-24, 24], [240, 56], "Online/JoinAndPlay", primary=True, active=False),
    ])])
write("assets/ui/frontend/online-info-popup.json",
      "The online league's opt-in popup: how the league works, when this period ends (or the next starts), Later bottom left and Join and play bottom right.",
      info)

# ---- the end-of-period popup ----
kConfetti = 36
kFall = 1150  # past the bottom of the tallest canvas an 800x600 window gives


def animator(clips=None, **fields):
    """A UI state animator on real time: its states from a clip file under assets/animators/ui/, or its own."""
    a = {"UnscaledTime": True, **fields}
    if clips:
        a["Clips"] = clips
    return {"UIStateAnimator": a}


def confetti_bit(i):
    """A paper bit that falls past the screen, drifting sideways, and flips as it falls; each at its own pace, so the
    fall never repeats in step. Its rest is above the top edge, higher for some, so they arrive one after another."""
    colour = ["#F5C518", "#4CC38A", "#E5484D", "#5AA9E6", "#F2F4F7"][i % 5]
    high = 20 + (i * 97) % 420
    fall = {"Name": "Fall", "Duration": round(4.2 + (i * 0.37) % 2.6, 2), "FromPosition": [0, 0],
            "ToPosition": [((i * 53) % 180) - 90, -(kFall + high)], "Loop": True, "Linear": True}
    flip = {"Name": "Flip", "Duration": round(0.7 + (i % 4) * 0.18, 2), "ToScale": [0.12, 1], "Loop": True, "PingPong": True}
    return node(f"Bit{i}", "rect", **at([0.5, 1], [-620 + (i * 173) % 1240, high], [16, 16], pivot=[0.5, 0]),
                components=animator(PlayOnEnable="Fall", States=[fall]), children=[
        image("Paper", [0.5, 0.5], [0, 0], [12 + (i % 3) * 5, 8 + (i % 2) * 6], color=colour,
              components=animator(PlayOnEnable="Flip", States=[flip]))])


cells = ["Cash", "Pucks", "Contracts", "Blueprints", "Medical", "Strategy", "Training", "Item"]
ended = node("OnlineCompetitionEndedPopup", tag="Popup", stretch=0, active=False, components={"OnlineCompetitionEndedPopup": {
    "ClaimButton": "Panel/Claim", "ContinueButton": "Panel/Continue", "NextContainer": "Panel/Next", "NextTimer": "Panel/Next/Timer",
    "PromotionContainer": "Panel/Promotion", "PromotionAnimator": "Panel/Promotion", "PromotedBadgeAnimator": "Panel/PromotedBadge",
    "Confetti": "Confetti", "RewardContainer": "Panel/Rewards"}}, children=[
    node("Backdrop", "panel", stretch=0, color="#00000099"),
    node("Confetti", "rect", stretch=0, active=False, children=[confetti_bit(i) for i in range(kConfetti)]),
    node("Panel", "panel", **at([0.5, 0.5], [0, 0], [760, 520]), color=PANEL, children=[
        text("Title", [0.5, 1], [0, -20], [712, 40], font=24, bold=True, color=ACCENT, term="Online/EndedTitle"),
        text("Caption", [0, 1], [48, -68], [240, 24], font=14, color=MUTED, term="Online/FinalPlace"),
        badge("TournamentBadge", [0, 1], [80, -96]),
        node("Promotion", "rect", **at([1, 1], [-40, -68], [300, 200]), active=False, components=animator("online-ended"), children=[
            text("Caption", [0.5, 1], [0, 0], [300, 24], font=14, color="#4CC38A", bold=True, term="Online/NewTier"),
            text("Arrow", [0, 0.5], [-40, -20], [40, 48], font=36, bold=True, color="#4CC38A", text="→")]),
        # Pivoted on its centre, so it grows into its place from there.
        dict(badge("PromotedBadge", [1, 1], [-102, -96]), pivot=[0.5, 0.5], position=[-102 - 88, -96 - 82], components=animator("online-ended")),
        node("Rewards", "rect", **at([0.5, 0], [0, 104], [712, 96]), active=False, children=[
            text("Caption", [0.5, 1], [0, 0], [712, 24], font=14, color=MUTED, term="Online/Rewards")] + [
            node(f"Reward{c}", "panel", **at([0, 0], [i * 89, 0], [84, 64]), color="#243142", active=False, children=[
                image("Icon", [0.5, 1], [0, -4], [32, 32]),
                text("Amount", [0.5, 0], [0, 2], [80, 26], font=14, bold=True)]) for i, c in enumerate(cells)]),
        node("Next", "rect", **at([0, 0], [24, 24], [320, 56]), active=False, children=[
            text("Label", [0, 1], [0, 0], [320, 22], font=14, color=MUTED, align="MiddleLeft", term="Online/NextStartsIn"),
            text("Timer", [0, 0], [0, 0], [320, 32], font=18, bold=True, align="MiddleLeft")]),
        button("Claim", [1, 0], [-24, 24], [220, 56], "Online/Claim", primary=True, active=False),
        button("Continue", [1, 0], [-24, 24], [220, 56], "Online/Continue", primary=True),
    ])])
write("assets/ui/frontend/online-ended-popup.json",
      "The end of an online league period: the tier and final place, the new tier after a promotion or relegation, the rewards won, the countdown to the next period; Claim (or Continue without rewards) bottom right.",
      ended)


# ---- the hub's online tile, under the two league tiles on the right ----
def small_badge(name, anchor, position, active=True):
    return node(name, "rect", **at(anchor, position, [200, 40]), active=active, children=[
        image("Icon", [0, 0.5], [0, 0], [36, 40], sprite="ui/frontend/art/tiers/Silver"),
        text("SubTier", [0, 0.5], [0, 2], [36, 28], font=16, bold=True, color=DARK),
        image("NameBackground", [0, 0.5], [42, 6], [110, 22], color="#5E6B78"),
        text("Name", [0, 0.5], [44, 6], [106, 22], font=14, bold=True),
        node("Stars", "rect", **at([0, 0.5], [44, -13], [106, 10]), children=[
            image(f"Star{i}", [0, 0.5], [i * 14, 0], [10, 10], color=ACCENT, sprite="circle") for i in range(5)]),
        text("Rank", [1, 0.5], [0, 0], [44, 32], font=18, bold=True, color=ACCENT, align="MiddleRight")])


def line(name, term=None, timer=None, active=False, children=()):
    kids = [text("Label", [0, 0], [16, 8], [330 if timer else 496, 32], font=14, bold=True, align="MiddleLeft", term=term)] if term else []
    if timer:
        kids.append(text(timer, [1, 0], [-16, 8], [150, 32], font=18, bold=True, color=ACCENT, align="MiddleRight"))
    return node(name, stretch=0, active=active, children=kids + list(children))


tile = node("Online", "image", **at([1, 0.5], [-32, -72], [528, 88], pivot=[1, 0]), color="#26344A", components={
    "Button": {"TargetGraphic": "."},
    "OnlineButton": {"GameMode": "Online", "ButtonName": "ButtonName",
                     "NotOptedInContainer": "NotOptedIn", "NotOptedInTournamentInProgress": "NotOptedIn/Active",
                     "NotOptedInNoActiveTournament": "NotOptedIn/Pending", "NotOptedInActiveTimer": "NotOptedIn/Active/Timer",
                     "NotOptedInPendingTimer": "NotOptedIn/Pending/Timer", "NextMatchContainer": "NextMatch",
                     "EndOfSeasonContainer": "EndOfSeason", "NoActiveTournamentContainer": "Waiting", "NoConnectionContainer": "NoConnection",
                     "ActiveTimer": "NextMatch/Timer", "PendingTimer": "EndOfSeason/Timer", "TimeOutTime": 5}}, children=[
    text("Title", [0, 1], [16, -6], [300, 28], bold=True, align="MiddleLeft", term="Online/TileTitle"),
    text("ButtonName", [1, 1], [-16, -6], [136, 28], font=14, bold=True, color=ACCENT, align="MiddleRight"),
    line("Waiting", "Online/Waiting", active=True),
    line("NoConnection", "Online/NoConnection"),
    node("NotOptedIn", stretch=0, active=False, children=[
        line("Active", "Online/JoinNow", timer="Timer"), line("Pending", "Online/NextStarts", timer="Timer")]),
    node("NextMatch", stretch=0, active=False, children=[
        small_badge("ActiveCompetition", [0, 0], [16, 6]),
        node("Fixture", "rect", **at([0, 0], [224, 6], [200, 44]), children=[
            text("HomeTeamName", [0, 1], [0, 0], [200, 22], font=14, bold=True, align="MiddleLeft"),
            text("AwayTeamName", [0, 0], [0, 0], [200, 22], font=14, bold=True, align="MiddleLeft")]),
        text("Unknown", [0, 0], [224, 6], [200, 44], font=14, color=MUTED, align="MiddleLeft", term="Online/FindingOpponent", active=False),
        text("Timer", [1, 0], [-16, 12], [96, 32], font=14, bold=True, color=MUTED, align="MiddleRight")]),
    node("EndOfSeason", stretch=0, active=False, children=[
        small_badge("CurrentUserTier", [0, 0], [16, 6]),
        small_badge("LastCompetition", [0, 0], [224, 6]),
        text("Timer", [1, 0], [-16, 12], [96, 32], font=14, bold=True, color=ACCENT, align="MiddleRight")]),
    highlight()])


def patch_tile(path, tile, after):
    """Puts the tile into the hub layout other screens also edit: only the node of that name is replaced (or, when
    missing, inserted after the named sibling), so their later changes survive a rerun. The league tiles were shortened
    once to make room; that is in the committed layout and is not redone here."""
    with open(path, encoding="utf-8") as f:
        hub = json.load(f)

    def find(parent):
        for i, child in enumerate(parent.get("children", [])):
            if child.get("name") == tile["name"]:
                yield parent, i
            yield from find(child)

    found = list(find(hub["root"]))
    if len(found) > 1:
        raise SystemExit(f"{path}: {len(found)} nodes named {tile['name']}; expected at most one")
    if found:
        parent, index = found[0]
        parent["children"][index] = tile
    else:
        kids = hub["root"].setdefault("children", [])
        index = next((i + 1 for i, k in enumerate(kids) if k.get("name") == after), len(kids))
        kids.insert(index, tile)
    # The same form every layout tool here writes, so an unchanged tile leaves the file as it was.
    with open(path, "w", encoding="utf-8") as f:
        f.write(json.dumps(hub, indent=1, ensure_ascii=False) + "\n")


patch_tile("assets/ui/frontend/hub.json", tile, after="AustralianLeague")
