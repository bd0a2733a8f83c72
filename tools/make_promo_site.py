#!/usr/bin/python3
"""Regenerates the sample promotion site in promo-site/ (the game list, the 4 x 4 icon picture and
five full-screen pictures of made-up games) and the house ads built into the game, assets/promo/
(the same list and icons, five other pictures). Needs Pillow (Debian: python3-pil) and the DejaVu fonts.

    /usr/bin/python3 tools/make_promo_site.py

Serve it with:  python3 -m http.server 8765 --bind 127.0.0.1 --directory promo-site
"""
import math
import os
import random

from PIL import Image, ImageDraw, ImageFilter, ImageFont

REPO = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..")
ROOT = os.path.join(REPO, "promo-site")
BUILT_IN = os.path.join(REPO, "assets", "promo")
PACKAGE = "com.ridgeline.sniper"
FONT = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"
FONT_COND = "/usr/share/fonts/truetype/dejavu/DejaVuSansCondensed-Bold.ttf"

# name, package, two colours, emblem
GAMES = [
    ("Canyon Convoy", "com.ridgeline.canyonconvoy", (214, 120, 48), (92, 40, 20), "truck"),
    ("Harbor Siege", "com.ridgeline.harborsiege", (40, 120, 200), (10, 30, 70), "anchor"),
    ("Night Patrol", "com.ridgeline.nightpatrol", (60, 70, 140), (8, 10, 30), "moon"),
    ("Tank Ridge", "com.ridgeline.tankridge", (110, 140, 60), (30, 45, 20), "tank"),
    ("Sky Ace 1944", "com.ridgeline.skyace", (90, 170, 230), (30, 60, 120), "plane"),
    ("Desert Rally", "com.ridgeline.desertrally", (236, 180, 70), (150, 80, 30), "flag"),
    ("Frontline Medic", "com.ridgeline.frontlinemedic", (220, 60, 60), (90, 15, 15), "cross"),
    ("Arctic Outpost", "com.ridgeline.arcticoutpost", (180, 220, 240), (60, 100, 140), "peak"),
    ("Jungle Recon", "com.ridgeline.junglerecon", (60, 160, 80), (10, 50, 25), "leaf"),
    ("Rail Defense", "com.ridgeline.raildefense", (150, 150, 160), (40, 40, 50), "rails"),
    ("Copter Rescue", "com.ridgeline.copterrescue", (250, 200, 40), (160, 90, 10), "rotor"),
    ("Mountain Sniper 2", "com.ridgeline.mountainsniper", (120, 90, 160), (35, 20, 60), "scope"),
    ("Coastal Strike", "com.ridgeline.coastalstrike", (30, 170, 170), (10, 60, 70), "wave"),
    ("Bunker Buster", "com.ridgeline.bunkerbuster", (200, 100, 40), (50, 25, 10), "blast"),
    ("Storm Racer", "com.ridgeline.stormracer", (130, 130, 230), (20, 20, 80), "bolt"),
    ("Iron Column", "com.ridgeline.ironcolumn", (170, 110, 90), (50, 30, 25), "star"),
]
# the full-screen pictures 1..5 advertise these games (indexes into GAMES)
PICTURES = [11, 3, 4, 0, 12]
# the pictures built into the game
BUILT_IN_PICTURES = [6, 8, 13, 1, 10]
BUILT_IN_TAGLINES = [
    "Patch them up. Get them home.",
    "Eyes in the green.",
    "Break the line.",
    "Hold the harbour.",
    "No one left behind.",
]
TAGLINES = [
    "One shot. One ridge. No second chances.",
    "Roll out the heavy armour.",
    "Rule the skies over the front.",
    "Lead the convoy through the canyon.",
    "Strike from the sea at dawn.",
]


def font(size, cond=False):
    return ImageFont.truetype(FONT_COND if cond else FONT, size)


def gradient(w, h, top, bottom):
    img = Image.new("RGB", (w, h))
    d = ImageDraw.Draw(img)
    for y in range(h):
        k = y / max(1, h - 1)
        d.line([(0, y), (w, y)], fill=tuple(int(top[i] + (bottom[i] - top[i]) * k) for i in range(3)))
    return img


def emblem(d, kind, cx, cy, r, col):
    """A simple white emblem centred at (cx, cy) of radius r."""
    w = max(2, r // 8)
    if kind == "truck":
        d.rectangle([cx - r, cy - r * 0.4, cx + r * 0.3, cy + r * 0.3], fill=col)
        d.rectangle([cx + r * 0.35, cy - r * 0.1, cx + r, cy + r * 0.3], fill=col)
        for x in (cx - r * 0.6, cx + r * 0.6):
            d.ellipse([x - r * 0.25, cy + r * 0.2, x + r * 0.25, cy + r * 0.7], fill=col)
    elif kind == "anchor":
        d.line([cx, cy - r * 0.8, cx, cy + r * 0.8], fill=col, width=w)
        d.line([cx - r * 0.5, cy - r * 0.4, cx + r * 0.5, cy - r * 0.4], fill=col, width=w)
        d.arc([cx - r * 0.8, cy - r * 0.2, cx + r * 0.8, cy + r * 0.9], 20, 160, fill=col, width=w)
        d.ellipse([cx - r * 0.2, cy - r, cx + r * 0.2, cy - r * 0.6], outline=col, width=w)
    elif kind == "moon":
        d.ellipse([cx - r, cy - r, cx + r, cy + r], fill=col)
        d.ellipse([cx - r * 0.5, cy - r * 1.1, cx + r * 1.3, cy + r * 0.7], fill=(0, 0, 0, 0))
    elif kind == "tank":
        d.rounded_rectangle([cx - r, cy, cx + r, cy + r * 0.5], radius=r * 0.2, fill=col)
        d.rectangle([cx - r * 0.5, cy - r * 0.4, cx + r * 0.3, cy], fill=col)
        d.line([cx + r * 0.2, cy - r * 0.25, cx + r * 1.1, cy - r * 0.45], fill=col, width=w)
    elif kind == "plane":
        d.polygon([(cx - r, cy), (cx + r, cy - r * 0.1), (cx + r, cy + r * 0.1)], fill=col)
        d.polygon([(cx - r * 0.1, cy), (cx + r * 0.3, cy - r * 0.9), (cx + r * 0.45, cy - r * 0.9), (cx + r * 0.3, cy)], fill=col)
        d.polygon([(cx - r * 0.1, cy), (cx + r * 0.3, cy + r * 0.9), (cx + r * 0.45, cy + r * 0.9), (cx + r * 0.3, cy)], fill=col)
    elif kind == "flag":
        d.line([cx - r * 0.6, cy - r, cx - r * 0.6, cy + r], fill=col, width=w)
        for i in range(4):
            for j in range(3):
                if (i + j) % 2 == 0:
                    x0 = cx - r * 0.6 + i * r * 0.4
                    y0 = cy - r + j * r * 0.35
                    d.rectangle([x0, y0, x0 + r * 0.4, y0 + r * 0.35], fill=col)
    elif kind == "cross":
        d.rectangle([cx - r * 0.25, cy - r * 0.8, cx + r * 0.25, cy + r * 0.8], fill=col)
        d.rectangle([cx - r * 0.8, cy - r * 0.25, cx + r * 0.8, cy + r * 0.25], fill=col)
    elif kind == "peak":
        d.polygon([(cx - r, cy + r * 0.7), (cx - r * 0.2, cy - r * 0.8), (cx + r * 0.2, cy - r * 0.1), (cx + r * 0.5, cy - r * 0.5), (cx + r, cy + r * 0.7)], fill=col)
    elif kind == "leaf":
        d.ellipse([cx - r * 0.5, cy - r, cx + r * 0.5, cy + r], fill=col)
        d.line([cx, cy - r * 0.9, cx, cy + r], fill=(0, 0, 0), width=max(1, w // 2))
    elif kind == "rails":
        d.line([cx - r * 0.4, cy + r, cx - r * 0.15, cy - r], fill=col, width=w)
        d.line([cx + r * 0.4, cy + r, cx + r * 0.15, cy - r], fill=col, width=w)
        for i in range(5):
            y = cy + r - i * r * 0.45
            s = 0.55 - i * 0.08
            d.line([cx - r * s, y, cx + r * s, y], fill=col, width=max(2, w // 2))
    elif kind == "rotor":
        d.ellipse([cx - r * 0.5, cy - r * 0.1, cx + r * 0.4, cy + r * 0.5], fill=col)
        d.line([cx + r * 0.3, cy + r * 0.2, cx + r, cy + r * 0.1], fill=col, width=w)
        d.line([cx - r, cy - r * 0.35, cx + r, cy - r * 0.35], fill=col, width=w)
        d.line([cx, cy - r * 0.35, cx, cy - r * 0.1], fill=col, width=w)
    elif kind == "scope":
        d.ellipse([cx - r, cy - r, cx + r, cy + r], outline=col, width=w)
        d.line([cx - r, cy, cx + r, cy], fill=col, width=max(2, w // 2))
        d.line([cx, cy - r, cx, cy + r], fill=col, width=max(2, w // 2))
        d.ellipse([cx - r * 0.12, cy - r * 0.12, cx + r * 0.12, cy + r * 0.12], fill=(230, 40, 40))
    elif kind == "wave":
        for k in range(3):
            pts = [(cx - r + i * r / 10, cy - r * 0.5 + k * r * 0.5 + math.sin(i / 2.0) * r * 0.15) for i in range(21)]
            d.line(pts, fill=col, width=w)
    elif kind == "blast":
        pts = []
        for i in range(16):
            a = i * math.pi / 8
            rr = r if i % 2 == 0 else r * 0.45
            pts.append((cx + math.cos(a) * rr, cy + math.sin(a) * rr))
        d.polygon(pts, fill=col)
    elif kind == "bolt":
        d.polygon([(cx + r * 0.2, cy - r), (cx - r * 0.5, cy + r * 0.1), (cx, cy + r * 0.1), (cx - r * 0.2, cy + r), (cx + r * 0.5, cy - r * 0.1), (cx, cy - r * 0.1)], fill=col)
    elif kind == "star":
        pts = []
        for i in range(10):
            a = -math.pi / 2 + i * math.pi / 5
            rr = r if i % 2 == 0 else r * 0.42
            pts.append((cx + math.cos(a) * rr, cy + math.sin(a) * rr))
        d.polygon(pts, fill=col)


def icon(game, built_in=False):
    """The site's icons are bright tiles; the built-in ones are dark tiles with a coloured emblem."""
    name, _, light, dark, kind = game
    size = 128
    img = gradient(size, size, (38, 42, 48), (16, 18, 22)) if built_in else gradient(size, size, light, dark)
    d = ImageDraw.Draw(img)
    d.rounded_rectangle([3, 3, size - 4, size - 4], radius=18, outline=light if built_in else (255, 255, 255), width=3)
    emblem(d, kind, size // 2, 52, 30, light if built_in else (255, 255, 255))
    if kind == "moon":   # the crescent's cut-out takes the background colour
        cut = (30, 33, 38) if built_in else tuple((light[i] + dark[i]) // 2 for i in range(3))
        d.ellipse([64 - 15, 52 - 33, 64 + 39, 52 + 21], fill=cut)
    words = name.upper().split()
    label = words[0][:9]
    f = font(17, cond=True)
    tw = d.textlength(label, font=f)
    d.text(((size - tw) / 2 + 1, 96), label, font=f, fill=(0, 0, 0))
    d.text(((size - tw) / 2, 95), label, font=f, fill=(255, 255, 255))
    return img


def picture(n, game, tagline, size=(1280, 720)):
    name, _, light, dark, kind = game
    w, h = 1280, 720
    rnd = random.Random(n)
    img = gradient(w, h, tuple(min(255, c + 40) for c in light), dark)
    d = ImageDraw.Draw(img)
    # layered ridges
    for layer in range(3):
        shade = tuple(int(dark[i] * (0.9 - layer * 0.25)) for i in range(3))
        base = 430 + layer * 90
        pts = [(0, h)]
        x = 0
        while x <= w:
            pts.append((x, base - rnd.randint(0, 120 - layer * 30)))
            x += rnd.randint(60, 140)
        pts.append((w, base - 40))
        pts.append((w, h))
        d.polygon(pts, fill=shade)
    # sun or moon glow
    glow = Image.new("RGB", (w, h), (0, 0, 0))
    gd = ImageDraw.Draw(glow)
    gd.ellipse([880, 90, 1120, 330], fill=(255, 230, 170))
    img = Image.blend(img, Image.composite(glow, img, glow.convert("L").point(lambda v: 255 if v > 0 else 0)), 0.55)
    img = img.filter(ImageFilter.GaussianBlur(0.6))
    d = ImageDraw.Draw(img)
    # big emblem on the right
    emblem(d, kind, 1000, 210, 110, (255, 255, 255))
    if kind == "moon":
        d.ellipse([1000 - 55, 210 - 121, 1000 + 143, 210 + 77], fill=(200, 200, 220))
    # title block
    d.rectangle([0, 470, w, 720], fill=(0, 0, 0))
    img2 = Image.new("RGBA", (w, h), (0, 0, 0, 0))
    img = img.convert("RGBA")
    d = ImageDraw.Draw(img)
    ov = ImageDraw.Draw(img2)
    ov.rectangle([0, 440, w, 720], fill=(0, 0, 0, 150))
    img = Image.alpha_composite(img, img2)
    d = ImageDraw.Draw(img)
    d.text((72, 470), name.upper(), font=font(84), fill=(255, 255, 255))
    d.text((76, 574), tagline, font=font(32, cond=True), fill=(235, 225, 200))
    # install button
    d.rounded_rectangle([900, 590, 1208, 670], radius=18, fill=(60, 190, 80))
    f = font(34)
    tw = d.textlength("PLAY FREE", font=f)
    d.text((1054 - tw / 2, 610), "PLAY FREE", font=f, fill=(255, 255, 255))
    d.text((72, 40), "NEW FROM RIDGELINE STUDIO", font=font(26, cond=True), fill=(255, 255, 255))
    img = img.convert("RGB")
    return img if size == (1280, 720) else img.resize(size, Image.LANCZOS)


def write_list(path):
    # 16 pairs of package and name, then the packages of pictures 1 to 5; line breaks and spaces
    # around the ids are allowed, the game cleans them
    lines = [f"{pkg},{name}," for name, pkg, *_ in GAMES]
    tail = ",\n".join(GAMES[gi][1] for gi in PICTURES)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write("\n".join(lines) + "\n" + tail + "\n")


def main():
    os.makedirs(os.path.join(ROOT, PACKAGE), exist_ok=True)
    os.makedirs(os.path.join(ROOT, "inst"), exist_ok=True)
    atlas = Image.new("RGB", (512, 512), (20, 20, 24))
    for i, game in enumerate(GAMES):
        r, c = divmod(i, 4)
        atlas.paste(icon(game), (c * 128, r * 128))
    atlas.save(os.path.join(ROOT, PACKAGE, "ads.jpg"), quality=90)
    for n, (gi, tagline) in enumerate(zip(PICTURES, TAGLINES), start=1):
        picture(n, GAMES[gi], tagline).save(os.path.join(ROOT, "inst", f"{n}.jpg"), quality=85)
    write_list(os.path.join(ROOT, PACKAGE, "compaign.html"))

    os.makedirs(os.path.join(BUILT_IN, "inst"), exist_ok=True)
    built_in = Image.new("RGB", (512, 512), (20, 20, 24))
    for i, game in enumerate(GAMES):
        r, c = divmod(i, 4)
        built_in.paste(icon(game, built_in=True), (c * 128, r * 128))
    built_in.save(os.path.join(BUILT_IN, "icons.jpg"), quality=90)
    write_list(os.path.join(BUILT_IN, "games.txt"))
    for n, (gi, tagline) in enumerate(zip(BUILT_IN_PICTURES, BUILT_IN_TAGLINES), start=1):
        picture(10 + n, GAMES[gi], tagline, (960, 540)).save(os.path.join(BUILT_IN, "inst", f"{n}.jpg"), quality=82)


if __name__ == "__main__":
    main()
