#!/usr/bin/env python3
"""Writes the layout files of the theatres from the desert village's tactical plan.

Every place shares the village's plan of the fight: the spawn lanes, the soldiers' pools and routes,
the cover lines and the building corners the soldiers hide behind (so the sightlines and the walking
grid that the battlefield tests check hold everywhere). Each theatre then gets its own ground, sky,
buildings in the same footprints, extra structures off the soldiers' ways, decoration, uniform,
vantage points and vehicle containers. Some theatres are mirrored left to right.

Run from the repository root:  python3 tools/places/make_places.py
It rewrites assets/levels/{river_port,mountain_base,forest_camp,oil_refinery,city_rooftops}.json from the village's
file (which it only reads). Edit the theatre tables below, not the files it writes.
"""
import copy
import json
import os
import re

ROOT = os.path.join(os.path.dirname(__file__), "..", "..")
LEVELS = os.path.join(ROOT, "assets", "levels")


NOTES = {}   # comments inside the village's file, by the key they stand above


def load(name):
    with open(os.path.join(LEVELS, name + ".json")) as f:
        text = f.read()
    lines = text.splitlines(True)
    head = "".join(l for l in lines if l.startswith("//"))
    for i, l in enumerate(lines):
        m = re.match(r'\s+"(\w+)":', l)
        if m and i > 0 and lines[i - 1].lstrip().startswith("//") and lines[i - 1].startswith(" "):
            NOTES[m.group(1)] = lines[i - 1].rstrip("\n")
    body = re.sub(r"^\s*//.*$", "", text, flags=re.M)
    return head, json.loads(body)


def dump(name, head, data, notes=None):
    out = [head.rstrip("\n"), "{"]
    keys = list(data.keys())
    for i, k in enumerate(keys):
        v = data[k]
        comma = "," if i + 1 < len(keys) else ""
        if notes and k in notes:
            out.append(notes[k])
        if isinstance(v, list) and v and k not in ("level_elements", "rot_x_limits"):
            out.append(f'  "{k}": [')
            for j, item in enumerate(v):
                out.append("    " + json.dumps(item) + ("," if j + 1 < len(v) else ""))
            out.append("  ]" + comma)
        elif isinstance(v, dict) and len(json.dumps(v)) > 100:
            # one entry a line
            items = list(v.items())
            out.append(f'  "{k}": {{')
            for j, (kk, vv) in enumerate(items):
                out.append(f'    "{kk}": ' + json.dumps(vv) + ("," if j + 1 < len(items) else ""))
            out.append("  }" + comma)
        else:
            out.append(f'  "{k}": ' + json.dumps(v) + comma)
    out.append("}")
    with open(os.path.join(LEVELS, name + ".json"), "w") as f:
        f.write("\n".join(out) + "\n")


# ---- the shared parts every place gets ----

def village_containers(village, mirrored=False, water_route=None, river_armour=None):
    """The village's vehicle points and routes (mirrored for a mirrored place); a river place sails its
    boats on the water instead of driving tanks, and gives the player's boat its route."""
    cs = copy.deepcopy(village["containers"])
    if mirrored:
        cs = mirror_containers(cs)
    if river_armour:
        cs = [c for c in cs if c["tag"] not in ("tank_spawn_pos", "tank_end_pos")] + river_armour
    if water_route:
        cs.append({"tag": "boat_wandering_pos", "kind": "route", "points": water_route})
    return cs


def village_helicopter(village, height=None):
    v = copy.deepcopy(next(v for v in village["vantages"] if v["name"] == "helicopter"))
    if height is not None:
        v["above_ground"] = height
    return v


def helicopter_ring(field, height, widen=1.0, laps=5, speed=8):
    """The player's helicopter round a place: an eight-point ring round the field ([centre, half size],
    as wide as the village's is round its floor), flown at a height that suits the place: low enough to
    see a tower's sentry under its roof from across the field, high enough to clear what stands tall
    there. The first lap's third point alerts the soldiers; after the last lap the helicopter turns back
    and the mission is lost."""
    (cx, cz), (hx, hz) = field
    rx, rz = round(hx * 0.96 * widen), round(hz * 1.12 * widen)
    d = 0.7071
    ring = [(0, -1), (-d, -d), (-1, 0), (-d, d), (0, 1), (d, d), (1, 0), (d, -d)]
    points = []
    for lap in range(laps):
        for i, (ux, uz) in enumerate(ring):
            p = {"at": [round(cx + ux * rx), round(cz + uz * rz)], "height": height, "speed": speed}
            if lap == 0 and i == 2:
                p["flags"] = ["alert"]
            points.append(p)
    points.append({"at": [round(cx), round(cz - rz)], "height": height, "speed": speed, "flags": ["fail_level"]})
    return points


def fit_helicopter(layout, height, widen=1.0, speed=8, field=None):
    """The place's own helicopter ring (round its floor, or the field given) and the helicopter vantage's
    starting height to match it."""
    t = layout["terrain"]
    ring = helicopter_ring(field or (t["floor_center"], t["floor_half_size"]), height, widen, speed=speed)
    layout["containers"] = [dict(c, points=ring) if c["tag"] == "heli_wandering_pos" else c for c in layout["containers"]]
    for v in layout["vantages"]:
        if v["name"] == "helicopter":
            v["above_ground"] = height
    return layout


def ridge_vantage():
    return {"name": "ridge", "player_start": [0, -124], "above_ground": 0, "rot_x_limits": [60, -60, 0], "rot_y_limits": [30, -35, 0],
            "is_static": True, "should_not_fog": False, "nest": "sandbag_nest"}


# ---- mirroring ----

def mx(p):
    return [-p[0]] + list(p[1:])


def mirror(layout):
    l = copy.deepcopy(layout)
    for k in ("array_enemy_pos", "dest_wand"):
        l[k] = [mx(p) for p in l[k]]
    l["dest_pos"] = [mx(p) if isinstance(p, list) else dict(p, at=mx(p["at"]), step_out=mx(p["step_out"])) for p in l["dest_pos"]]
    for k in ("wander_routes", "attack_routes", "active_routes"):
        l[k] = [[mx(p) for p in r] for r in l[k]]
    for s in l["structures"]:
        s["at"] = mx(s["at"])
        if "to" in s:
            s["to"] = mx(s["to"])
        if "yaw" in s:
            s["yaw"] = -s["yaw"]
    return l


def mirror_containers(cs):
    out = []
    for c in cs:
        c = copy.deepcopy(c)
        c["points"] = [mx(p) if isinstance(p, list) else dict(p, at=mx(p["at"])) for p in c["points"]]
        out.append(c)
    return out


# ---- re-dressing the village's structures ----

def tents_for_market(s):
    """Two rows of tents where the market's stalls stand, the aisle between kept clear."""
    x, z = s["at"]
    n = s.get("count", 4)
    out = []
    for row in (-1, 1):
        for i in range(n):
            out.append({"kind": "tent", "at": [round(x - (n - 1) * 2.4 + i * 4.8, 2), z + row * 5], "yaw": 180 if row > 0 else 0,
                        "size": [4, 3.6], "seed": s.get("seed", 1) * 10 + i + (5 if row > 0 else 0)})
    return out


def restyle(structures, table):
    out = []
    for s in structures:
        kind = s["kind"]
        rule = table.get(kind)
        if rule is None:
            out.append(s)
        elif callable(rule):
            r = rule(s)
            out.extend(r if isinstance(r, list) else [r])
        else:
            out.append(dict(s, kind=rule))
    return out


def house_as(kind_one, kind_two=None, keep_floors=True):
    def f(s):
        s = dict(s, kind=(kind_two if (kind_two and s.get("floors", 1) > 1) else kind_one))
        if not keep_floors:
            s.pop("floors", None)
        return s
    return f


def mosque_as(kind, size, floors=None, height=None):
    def f(s):
        r = {"kind": kind, "at": s["at"], "seed": s.get("seed", 1)}
        if size:
            r["size"] = size
        if floors:
            r["floors"] = floors
        if height:
            r["height"] = height
        return r
    return f


def destructible_far_house(structures):
    """The small house on the far side becomes one that falls to the player's fire."""
    for s in structures:
        if s["kind"] in ("house", "block", "barracks", "log_cabin", "hut") and s["at"] in ([-20, 72], [20, 72]):
            s["kind"] = "destructible_house"
            s.pop("floors", None)
    return structures


# ---- the theatres ----

def river_port(base):
    l = copy.deepcopy(base)
    l["name"] = "River port"
    l["uniform"] = "dark"
    l["terrain"] = {
        "kind": "valley",
        "floor_center": [0, 12], "floor_half_size": [82, 68],
        "ridge_z": -140, "ridge_height": 26,
        "side_hills": [105, 26], "back_hills": [110, 36], "mountains": [420, 40, 90],
        "near_patch": [-150, -195, 300, 345], "fine_patch": [-102, -138, 204, 252],
        "pond": None,
        "riverbed": {"path": [[-700, -60], [-300, -74], [-120, -70], [0, -72], [120, -70], [300, -78], [700, -66]],
                     "half_width": 17, "banks": 6, "depth": 4.5, "water_level": -2.3},
        "road": [[-8, 2], [-6, 60], [6, 100], [30, 150], [44, 210], [70, 300], [90, 420]],
        "palette": {"floor": [0.55, 0.55, 0.47], "floor_light": [0.60, 0.60, 0.52], "trodden": [0.50, 0.49, 0.45],
                    "slope": [0.38, 0.50, 0.30], "rock": [0.45, 0.45, 0.40], "dark_rock": [0.34, 0.34, 0.32],
                    "mountain": [0.42, 0.50, 0.42], "riverbed": [0.36, 0.33, 0.28], "bank": [0.44, 0.40, 0.32],
                    "patches": [0.40, 0.52, 0.30], "road": [0.40, 0.39, 0.37]},
    }
    l["skies"] = [
        {"zenith": [0.42, 0.55, 0.72], "horizon": [0.78, 0.80, 0.82], "below": [0.55, 0.58, 0.58], "clouds": 0.55, "sun_size": 0.03,
         "sun": {"pitch": 38, "yaw": 40, "color": [1, 0.95, 0.86], "intensity": 0.9},
         "ambient": [[0.52, 0.56, 0.62], [0.50, 0.52, 0.52], [0.36, 0.36, 0.34]], "fog_color": [0.74, 0.77, 0.80], "fog_density": 0.0022},
        {"zenith": [0.30, 0.36, 0.52], "horizon": [0.92, 0.62, 0.42], "below": [0.45, 0.38, 0.35], "clouds": 0.35, "sun_size": 0.05,
         "sun": {"pitch": 12, "yaw": 75, "color": [1, 0.70, 0.45], "intensity": 0.85},
         "ambient": [[0.42, 0.44, 0.55], [0.60, 0.46, 0.38], [0.30, 0.27, 0.26]], "fog_color": [0.82, 0.62, 0.50], "fog_density": 0.0024},
    ]
    l["structures"] = restyle(l["structures"], {
        "house": house_as("block", "warehouse", keep_floors=True),
        "mosque": mosque_as("warehouse", [16, 13], height=7),
        "wall": "concrete_wall",
        "palm": "lamp_post",
    })
    for s in l["structures"]:
        if s["kind"] == "warehouse":
            s.pop("floors", None)
            s.setdefault("height", 6.5)
    l["structures"] = destructible_far_house(l["structures"])
    l["structures"] += [
        {"kind": "quay", "at": [-100, -48.5], "to": [100, -48.5], "size": [5], "seed": 101},
        {"kind": "crane", "at": [-78, -40], "yaw": 0, "height": 17, "seed": 102},
        {"kind": "crane", "at": [82, -40], "yaw": 0, "height": 19, "seed": 103},
        {"kind": "containers", "at": [-100, -40], "yaw": 90, "count": 2, "seed": 104},
        {"kind": "containers", "at": [-100, -36], "yaw": 90, "count": 3, "seed": 105},
        {"kind": "containers", "at": [104, -40], "yaw": 90, "count": 2, "seed": 106},
        {"kind": "containers", "at": [104, -36], "yaw": 90, "count": 1, "seed": 107},
        {"kind": "containers", "at": [68, 20], "yaw": 0, "count": 2, "seed": 108},
        {"kind": "containers", "at": [72, 20], "yaw": 0, "count": 1, "seed": 109},
        {"kind": "boat", "at": [-40, -58], "yaw": 88, "size": [10], "seed": 110},
        {"kind": "boat", "at": [30, -59], "yaw": 95, "size": [8], "seed": 111},
        {"kind": "boat", "at": [-120, -60], "yaw": 80, "size": [12], "seed": 112},
        {"kind": "warehouse", "at": [-75, 30], "size": [14, 10], "height": 7, "seed": 113},
        {"kind": "warehouse", "at": [75, 55], "size": [16, 11], "height": 7, "seed": 114},
        {"kind": "barrel", "at": [-96, -44]},
        {"kind": "barrel", "at": [60, 17]},
    ]
    # four passes up and down the river, then the boat has to turn back: the last point fails the mission
    # the sniper rides on the wheelhouse roof, high enough to see over the quay and the banks
    deck = 2.2
    one_pass = [[-120, -70, deck], [-60, -72, deck], {"at": [0, -72], "height": deck, "speed": 4, "flags": ["interjection"]}, [60, -71, deck],
                [120, -70, deck], [60, -67, deck], [0, -67, deck], [-60, -67, deck]]
    river = copy.deepcopy(one_pass * 4) + [{"at": [-120, -70], "height": deck, "flags": ["fail_level"]}]
    boats = [{"tag": "tank_spawn_pos", "points": [[-260, -72], [260, -72]]},
             {"tag": "tank_end_pos", "points": [[-40, -70], [35, -70], [0, -74]]}]
    l["containers"] = village_containers(base, water_route=river, river_armour=boats)
    l["vantages"] = [ridge_vantage(), {"name": "boat", "player_start": [-120, -70], "above_ground": round(1.6 + deck, 2), "rot_x_limits": [120, -120, 60],
                                       "rot_y_limits": [25, -30, 0], "is_static": False, "should_not_fog": False, "nest": "none"}]
    l["decoration_seed"] = 7711
    l["decoration"] = [
        {"kind": "broadleaf_trees", "list": 2, "count": 220, "size": [5, 10]},
        {"kind": "rocks", "list": 3, "count": 90},
        {"kind": "scrub", "list": 1, "count": 200, "from_x": -260, "to_x": 260, "from_z": -240, "to_z": 220},
        {"kind": "reeds", "list": 1, "count": 260},
        {"kind": "telegraph_line", "list": 1, "spacing": 35, "height": 7, "from_z": 66},
    ]
    return l


def mountain_base(base):
    l = mirror(base)
    l["name"] = "Mountain base"
    l["uniform"] = "dark"
    l["terrain"] = {
        "kind": "valley",
        "floor_center": [0, 12], "floor_half_size": [80, 66],
        "ridge_z": -140, "ridge_height": 28,
        "side_hills": [96, 62], "back_hills": [100, 78], "mountains": [300, 130, 280],
        "near_patch": [-150, -195, 300, 345], "fine_patch": [-102, -138, 204, 252],
        "pond": None, "riverbed": None,
        "road": [[8, 2], [6, 60], [-6, 100], [-30, 150], [-44, 210], [-70, 300], [-90, 420]],
        "snow_line": -5,
        "palette": {"floor": [0.90, 0.92, 0.96], "floor_light": [0.95, 0.96, 0.99], "trodden": [0.78, 0.79, 0.82],
                    "slope": [0.82, 0.85, 0.90], "rock": [0.42, 0.42, 0.45], "dark_rock": [0.30, 0.30, 0.33],
                    "mountain": [0.78, 0.80, 0.86], "patches": [0.80, 0.83, 0.88], "road": [0.52, 0.50, 0.48],
                    "snow": [0.94, 0.96, 1.0]},
    }
    l["skies"] = [
        {"zenith": [0.30, 0.48, 0.78], "horizon": [0.82, 0.88, 0.95], "below": [0.70, 0.74, 0.80], "clouds": 0.3, "sun_size": 0.03,
         "sun": {"pitch": 22, "yaw": 35, "color": [1, 0.96, 0.90], "intensity": 0.85},
         "ambient": [[0.55, 0.60, 0.70], [0.56, 0.58, 0.62], [0.45, 0.46, 0.50]], "fog_color": [0.84, 0.88, 0.94], "fog_density": 0.0023},
        {"zenith": [0.55, 0.58, 0.62], "horizon": [0.80, 0.82, 0.84], "below": [0.70, 0.72, 0.74], "clouds": 0.85, "sun_size": 0.0,
         "sun": {"pitch": 40, "yaw": 20, "color": [0.92, 0.94, 0.98], "intensity": 0.7},
         "ambient": [[0.60, 0.62, 0.66], [0.58, 0.60, 0.62], [0.50, 0.51, 0.53]], "fog_color": [0.82, 0.84, 0.86], "fog_density": 0.0028},
    ]
    l["structures"] = restyle(l["structures"], {
        "house": house_as("barracks"),
        "mosque": mosque_as("hangar", [16, 13], height=7),
        "market": tents_for_market,
        "palm": "snowy_fir",
        "wall": "concrete_wall",
    })
    l["structures"] = destructible_far_house(l["structures"])
    l["structures"] += [
        {"kind": "radar_dome", "at": [40, 100], "size": [7], "seed": 201},
        {"kind": "radar_dome", "at": [-62, 92], "size": [5], "seed": 202},
        {"kind": "hangar", "at": [82, 40], "size": [18, 14], "height": 7, "seed": 203},
        {"kind": "barracks", "at": [-82, 30], "size": [12, 7], "seed": 204},
        {"kind": "fence", "at": [-95, -45], "to": [95, -45], "height": 2.4, "seed": 205},
        {"kind": "tower", "at": [-88, -38], "yaw": -15, "seed": 206},
        {"kind": "containers", "at": [70, -10], "yaw": 90, "count": 1, "seed": 207},
        {"kind": "barrel", "at": [66, -6]},
    ]
    l["containers"] = village_containers(base, mirrored=True)
    l["vantages"] = [ridge_vantage(), village_helicopter(base)]
    l["decoration_seed"] = 3313
    l["decoration"] = [
        {"kind": "firs", "list": 2, "count": 380, "size": [6, 14], "snowy": 1},
        {"kind": "rocks", "list": 3, "count": 140, "slope": 2.2},
        {"kind": "snow_mounds", "list": 1, "count": 90},
        {"kind": "telegraph_line", "list": 1, "spacing": 35, "height": 7, "from_z": 66},
    ]
    return l


def forest_camp(base):
    l = copy.deepcopy(base)
    l["name"] = "Forest camp"
    l["uniform"] = "desert_tan"
    l["terrain"] = {
        "kind": "valley",
        "floor_center": [0, 12], "floor_half_size": [78, 66],
        "ridge_z": -140, "ridge_height": 26,
        "side_hills": [100, 40], "back_hills": [100, 50], "mountains": [380, 80, 160],
        "near_patch": [-150, -195, 300, 345], "fine_patch": [-102, -138, 204, 252],
        "pond": {"at": [68, -32], "radius": 12, "water_level": -1.05},
        "riverbed": {"path": [[-330, -20], [-220, -55], [-150, -66], [-90, -58], [-40, -68], [10, -64], [42, -54], [60, -40], [68, -32]],
                     "half_width": 3, "banks": 4, "depth": 1.8, "depth_near_pond": 1.2, "water_level": -0.9},
        "road": [[-8, 2], [-6, 60], [6, 100], [30, 150], [44, 210], [70, 300], [90, 420]],
        "palette": {"floor": [0.36, 0.50, 0.24], "floor_light": [0.42, 0.56, 0.28], "trodden": [0.46, 0.42, 0.30],
                    "slope": [0.26, 0.40, 0.20], "rock": [0.44, 0.43, 0.40], "dark_rock": [0.32, 0.32, 0.30],
                    "mountain": [0.30, 0.42, 0.30], "riverbed": [0.40, 0.38, 0.33], "bank": [0.34, 0.38, 0.24],
                    "patches": [0.48, 0.55, 0.26], "road": [0.48, 0.40, 0.30], "reeds": [0.40, 0.50, 0.26], "damp": [0.30, 0.30, 0.22]},
    }
    l["skies"] = [
        {"zenith": [0.36, 0.56, 0.82], "horizon": [0.80, 0.86, 0.84], "below": [0.50, 0.56, 0.48], "clouds": 0.4, "sun_size": 0.035,
         "sun": {"pitch": 34, "yaw": 50, "color": [1, 0.95, 0.82], "intensity": 0.95},
         "ambient": [[0.50, 0.56, 0.62], [0.46, 0.52, 0.42], [0.30, 0.34, 0.24]], "fog_color": [0.70, 0.78, 0.76], "fog_density": 0.0024},
        {"zenith": [0.40, 0.45, 0.50], "horizon": [0.70, 0.72, 0.70], "below": [0.45, 0.48, 0.44], "clouds": 0.8, "sun_size": 0.0,
         "sun": {"pitch": 45, "yaw": 30, "color": [0.90, 0.92, 0.90], "intensity": 0.7},
         "ambient": [[0.52, 0.55, 0.56], [0.48, 0.50, 0.46], [0.34, 0.36, 0.30]], "fog_color": [0.66, 0.70, 0.68], "fog_density": 0.003},
    ]
    l["structures"] = restyle(l["structures"], {
        "house": house_as("log_cabin"),
        "mosque": mosque_as("log_cabin", [14, 12], floors=2),
        "market": tents_for_market,
        "palm": "fir",
        "wall": "log_wall",
        "shed": "hut",
    })
    for s in l["structures"]:
        if s["kind"] == "log_wall":
            s.pop("size", None)
            s["height"] = 1.4
    l["structures"] = destructible_far_house(l["structures"])
    l["structures"] += [
        {"kind": "tent", "at": [-80, 30], "yaw": 10, "size": [4, 5], "seed": 301},
        {"kind": "tent", "at": [-84, 40], "yaw": 20, "size": [4, 5], "seed": 302},
        {"kind": "tent", "at": [80, 20], "yaw": -10, "size": [5, 6], "seed": 303},
        {"kind": "log_cabin", "at": [76, 50], "size": [10, 8], "seed": 304},
        {"kind": "tower", "at": [-70, 70], "yaw": -10, "seed": 305},
        {"kind": "crates", "at": [78, 30], "count": 4, "seed": 306},
        {"kind": "barrel", "at": [82, 32]},
    ]
    l["containers"] = village_containers(base)
    l["vantages"] = [ridge_vantage(), village_helicopter(base)]
    l["decoration_seed"] = 4409
    l["decoration"] = [
        {"kind": "firs", "list": 2, "count": 520, "size": [7, 15]},
        {"kind": "broadleaf_trees", "list": 3, "count": 220, "size": [5, 10]},
        {"kind": "rocks", "list": 3, "count": 100},
        {"kind": "scrub", "list": 1, "count": 200, "from_x": -260, "to_x": 260, "from_z": -240, "to_z": 220},
        {"kind": "reeds", "list": 1, "count": 120},
    ]
    return l


def oil_refinery(base):
    l = mirror(base)
    l["name"] = "Oil refinery"
    l["uniform"] = "olive"
    l["terrain"] = {
        "kind": "valley",
        "floor_center": [0, 12], "floor_half_size": [84, 68],
        "ridge_z": -140, "ridge_height": 25,
        "side_hills": [105, 28], "back_hills": [110, 34], "mountains": [400, 50, 120],
        "near_patch": [-150, -195, 300, 345], "fine_patch": [-102, -138, 204, 252],
        "pond": None, "riverbed": None,
        "road": [[8, 2], [6, 60], [-6, 100], [-30, 150], [-44, 210], [-70, 300], [-90, 420]],
        "palette": {"floor": [0.62, 0.57, 0.50], "floor_light": [0.68, 0.62, 0.54], "trodden": [0.40, 0.39, 0.38],
                    "slope": [0.66, 0.52, 0.38], "rock": [0.55, 0.42, 0.32], "dark_rock": [0.42, 0.34, 0.28],
                    "mountain": [0.58, 0.48, 0.42], "patches": [0.56, 0.52, 0.40], "road": [0.30, 0.30, 0.30]},
    }
    l["skies"] = [
        {"zenith": [0.32, 0.40, 0.60], "horizon": [0.95, 0.66, 0.40], "below": [0.55, 0.42, 0.34], "clouds": 0.3, "sun_size": 0.06,
         "sun": {"pitch": 10, "yaw": 65, "color": [1, 0.68, 0.40], "intensity": 0.95},
         "ambient": [[0.45, 0.46, 0.56], [0.62, 0.48, 0.38], [0.36, 0.30, 0.26]], "fog_color": [0.85, 0.64, 0.48], "fog_density": 0.0022},
        {"zenith": [0.45, 0.50, 0.58], "horizon": [0.78, 0.72, 0.64], "below": [0.55, 0.50, 0.45], "clouds": 0.6, "sun_size": 0.03,
         "sun": {"pitch": 35, "yaw": 40, "color": [1, 0.90, 0.76], "intensity": 0.9},
         "ambient": [[0.52, 0.54, 0.58], [0.56, 0.50, 0.44], [0.38, 0.34, 0.30]], "fog_color": [0.76, 0.70, 0.62], "fog_density": 0.0026},
    ]

    def market_as_racks(s):
        x, z = s["at"]
        # one rack either side of the old aisle, which stays a walk
        return [{"kind": "pipe_rack", "at": [x - 10, z + row * 5], "to": [x + 10, z + row * 5], "seed": s.get("seed", 1) + row} for row in (-1, 1)]

    l["structures"] = restyle(l["structures"], {
        "house": house_as("block"),
        "mosque": mosque_as("storage_tank", [7], height=10),
        "market": market_as_racks,
        "palm": "lamp_post",
        "wall": "concrete_wall",
    })
    l["structures"] = destructible_far_house(l["structures"])
    l["structures"] += [
        {"kind": "storage_tank", "at": [-72, 30], "size": [8], "height": 11, "seed": 401},
        {"kind": "storage_tank", "at": [-72, 56], "size": [8], "height": 11, "seed": 402},
        {"kind": "storage_tank", "at": [78, 58], "size": [9], "height": 12, "seed": 403},
        {"kind": "storage_tank", "at": [60, 96], "size": [6], "height": 8, "seed": 404},
        {"kind": "flare_stack", "at": [-40, 100], "height": 28, "seed": 405},
        {"kind": "flare_stack", "at": [86, 20], "height": 22, "seed": 406},
        {"kind": "chimney", "at": [10, 108], "height": 30, "seed": 407},
        {"kind": "chimney", "at": [18, 108], "height": 26, "seed": 408},
        {"kind": "pipe_rack", "at": [-96, 10], "to": [-96, 80], "seed": 409},
        {"kind": "pipe_rack", "at": [-60, 82], "to": [70, 82], "seed": 410},
        {"kind": "barrel", "at": [-84, 42]},
        {"kind": "barrel", "at": [-84, 44]},
        {"kind": "fence", "at": [-100, -45], "to": [100, -45], "height": 2.4, "seed": 411},
    ]
    l["containers"] = village_containers(base, mirrored=True)
    l["vantages"] = [ridge_vantage(), village_helicopter(base)]
    l["decoration_seed"] = 5501
    l["decoration"] = [
        {"kind": "boulders", "list": 2, "count": 120, "size": [0.5, 2.6]},
        {"kind": "scrub", "list": 1, "count": 160, "from_x": -260, "to_x": 260, "from_z": -240, "to_z": 220},
        {"kind": "telegraph_line", "list": 1, "spacing": 35, "height": 8, "from_z": 66},
    ]
    return l


def city_rooftops(base):
    """City blocks in the village's footprints, one storey taller; the player on the roof of a tower block
    where the ridge was, streets along the soldiers' lanes, a square where the market stood, taller
    blocks round the field and the rest of the city on the horizon."""
    l = copy.deepcopy(base)
    l["name"] = "City rooftops"
    l["uniform"] = "city_khaki"
    l["terrain"] = {
        "kind": "valley",
        "floor_center": [0, -20], "floor_half_size": [105, 135],
        "ridge_z": -140, "ridge_height": 0,
        "side_hills": [170, 10], "back_hills": [200, 14], "mountains": [520, 30, 80],
        "near_patch": [-150, -195, 300, 345], "fine_patch": [-102, -138, 204, 252],
        "pond": None, "riverbed": None,
        "road": [[-3.5, 96], [-3.5, 160], [-10, 260], [-20, 420]],
        "palette": {"floor": [0.50, 0.50, 0.49], "floor_light": [0.55, 0.55, 0.53], "trodden": [0.47, 0.47, 0.46],
                    "slope": [0.42, 0.47, 0.36], "rock": [0.50, 0.49, 0.47], "dark_rock": [0.40, 0.40, 0.39],
                    "mountain": [0.46, 0.50, 0.47], "patches": [0.44, 0.49, 0.38], "road": [0.25, 0.25, 0.26]},
    }
    l["skies"] = [
        {"zenith": [0.34, 0.52, 0.80], "horizon": [0.80, 0.84, 0.88], "below": [0.55, 0.56, 0.58], "clouds": 0.35, "sun_size": 0.035,
         "sun": {"pitch": 36, "yaw": 50, "color": [1, 0.96, 0.88], "intensity": 0.95},
         "ambient": [[0.52, 0.56, 0.64], [0.52, 0.52, 0.52], [0.36, 0.36, 0.36]], "fog_color": [0.76, 0.79, 0.83], "fog_density": 0.0021},
        {"zenith": [0.26, 0.30, 0.48], "horizon": [0.94, 0.60, 0.42], "below": [0.46, 0.40, 0.38], "clouds": 0.4, "sun_size": 0.06,
         "sun": {"pitch": 11, "yaw": 70, "color": [1, 0.66, 0.42], "intensity": 0.9},
         "ambient": [[0.42, 0.44, 0.56], [0.62, 0.48, 0.40], [0.30, 0.28, 0.28]], "fog_color": [0.84, 0.62, 0.50], "fog_density": 0.0023},
        {"zenith": [0.50, 0.53, 0.57], "horizon": [0.74, 0.75, 0.76], "below": [0.52, 0.52, 0.52], "clouds": 0.85, "sun_size": 0.0,
         "sun": {"pitch": 42, "yaw": 30, "color": [0.90, 0.92, 0.95], "intensity": 0.72},
         "ambient": [[0.58, 0.60, 0.63], [0.56, 0.57, 0.58], [0.44, 0.44, 0.45]], "fog_color": [0.72, 0.73, 0.75], "fog_density": 0.0027},
    ]

    def taller(s):
        # the rows nearest the player keep the village's height, so the cover behind them stays in sight;
        # the blocks farther back rise a storey
        return s.get("floors", 1) + (1 if s["at"][1] > 30 else 0)

    def block(s):
        return dict(s, kind="storey_block", floors=taller(s))

    def post(s):
        return dict(s, kind="rooftop_post", floors=taller(s))

    def tower_as_post(s):
        # the watch tower's corner of the field: a narrow three-storey block with a sentry on its roof
        return {"kind": "rooftop_post", "at": [51, 32], "size": [6, 6], "floors": 3, "seed": s.get("seed", 1)}

    def house(s):
        return post(s) if s["at"] == [-27, -25] else block(s)

    l["structures"] = restyle(l["structures"], {
        "house": house,
        "mosque": mosque_as("storey_block", [14, 12], floors=3),
        "market": lambda s: {"kind": "square", "at": s["at"], "size": [22, 12], "seed": s.get("seed", 1)},
        "tower": tower_as_post,
        "wall": "concrete_wall",
        "palm": lambda s: [] if s["at"][0] > 50 else {"kind": "lamp_post", "at": s["at"], "height": 6, "seed": s.get("seed", 1)},
    })
    # the crates beside the watch tower stood where the post's block is now
    l["structures"] = [s for s in l["structures"] if not (s["kind"] == "crates" and s["at"] == [54, 35])]
    l["structures"] = destructible_far_house(l["structures"])
    streets = [
        # the boulevard in front of the blocks, the avenue up to the player's tower, the streets along the lanes
        ([-140, -48], [140, -48], 14), ([0, -112], [0, -56], 10),
        ([-3.5, -41], [-3.5, 160], 8), ([25.5, -41], [25.5, 160], 7), ([-54, -41], [-54, 160], 7),
        ([-110, -8], [110, -8], 8), ([-110, 25], [110, 25], 7), ([-110, 57], [110, 57], 7), ([-110, 90], [110, 90], 7),
    ]
    city = [{"kind": "street", "at": a, "to": b, "size": [w], "seed": 500 + i} for i, (a, b, w) in enumerate(streets)]
    blocks = [
        # the player's tower block (its front and shops towards the field) and its neighbours
        ([0, -126], [18, 14], 8, 180), ([-27, -124], [14, 14], 6, 180), ([27, -126], [16, 12], 5, 180),
        ([-54, -120], [14, 12], 4, 180), ([54, -118], [14, 12], 4, 180),
        # low shops along the boulevard and the avenue, wide of every line from the roof to the field
        ([-60, -80], [14, 10], 2, 0), ([62, -84], [14, 10], 2, 0), ([-88, -66], [16, 12], 3, 0), ([90, -66], [16, 12], 3, 0),
        ([-34, -94], [14, 12], 3, 0), ([34, -96], [14, 12], 3, 0), ([-40, -70], [12, 10], 2, 0), ([40, -72], [12, 10], 2, 0),
        # taller blocks either side of the field
        ([-88, -30], [16, 14], 6, 90), ([-88, 6], [14, 12], 5, 90), ([-90, 40], [16, 16], 7, 90), ([-88, 74], [14, 12], 6, 90),
        ([86, -30], [14, 12], 5, -90), ([86, 6], [14, 12], 6, -90), ([88, 40], [16, 14], 7, -90), ([86, 74], [14, 12], 5, -90),
        # and behind it
        ([-80, 106], [16, 12], 6, 0), ([-30, 106], [16, 12], 7, 0), ([11, 108], [14, 12], 8, 0), ([60, 106], [14, 12], 6, 0), ([92, 108], [14, 12], 7, 0),
    ]
    city += [{"kind": "storey_block", "at": a, "size": sz, "floors": f, "yaw": y, "seed": 520 + i} for i, (a, sz, f, y) in enumerate(blocks)]
    cars = [([-35, 53.5], 90), ([10, 60.6], 90), ([-70, -43], 90), ([40, -53], 90), ([-30, -53], 90), ([-58.6, 72], 0), ([29.4, 92], 0), ([70, -43], 90),
            ([6.4, -100], 0), ([-6.4, -80], 180), ([6.4, -66], 0)]
    city += [{"kind": "parked_car", "at": a, "yaw": y, "seed": 560 + i} for i, (a, y) in enumerate(cars)]
    city += [
        {"kind": "barrel", "at": [62, -45]},
        {"kind": "barrel", "at": [-62, 21.5]},
    ]
    # the streets go first: painted under everything else
    l["structures"] = city[:len(streets)] + l["structures"] + city[len(streets):]

    l["containers"] = village_containers(base)
    for c in l["containers"]:
        if c["tag"] == "humvee_spawn_pos":
            c["points"] = [[-3.5, 150], [100, 57], [-105, 57]]
        elif c["tag"] == "humvee_end_pos":
            c["points"] = [[-3.5, 96], [62, 57], [-72, 57]]
        elif c["tag"] == "tank_spawn_pos":
            c["points"] = [[25.5, 160], [-54, 160]]
        elif c["tag"] == "tank_end_pos":
            c["points"] = [[25.5, 100], [-60, 96], [25.5, 92]]
        elif c["tag"] == "car_route":
            c["points"] = [[-120, -50], [-40, -50], [40, -50], [120, -50]]
    heli = village_helicopter(base)
    l["vantages"] = [{"name": "rooftop", "player_start": [0, -120], "above_ground": 25.8, "rot_x_limits": [60, -60, 0], "rot_y_limits": [30, -40, 0],
                      "is_static": True, "should_not_fog": False, "nest": "roof_nest"}, heli]
    l["decoration_seed"] = 6607
    l["decoration"] = [
        {"kind": "street_lamps", "list": 1, "spacing": 26, "height": 6},
        {"kind": "broadleaf_trees", "list": 2, "count": 120, "size": [5, 9], "on_floor": 0},
        {"kind": "skyline", "list": 3, "count": 110, "from": 175, "to": 430, "min_height": 16, "max_height": 75},
    ]
    return l


THEATRES = {
    "river_port": ("// A river port: warehouses, cranes and boats on a broad river between the player's ridge and the town.\n", river_port),
    "mountain_base": ("// A snowbound mountain base: barracks, hangars and radar domes on a frozen valley floor under high peaks.\n", mountain_base),
    "forest_camp": ("// A forest camp: log cabins and tents in a clearing among firs, a stream running into a lake.\n", forest_camp),
    "oil_refinery": ("// An oil refinery at sunset: storage tanks, pipe racks, flare stacks and concrete blocks on dusty ground.\n", oil_refinery),
    "city_rooftops": ("// City rooftops: flat-roofed blocks with parapets, streets and a square, seen from the roof of a tower block.\n", city_rooftops),
}

# each place's helicopter ring: its height over the ground, how much wider than the village's it flies, its speed.
# The port clears its cranes, the refinery its flare stacks and chimneys, the city its tower blocks; over
# the mountain base and the forest camp it flies lower and a little wider, so the sentries on the watch
# towers show under the tower roofs for more of each lap (their helicopter missions ran out of ring at 40 m)
HELICOPTER_RING = {"river_port": (34, 1.0, 8), "mountain_base": (36, 1.1, 8), "forest_camp": (36, 1.1, 8), "oil_refinery": (40, 1.0, 8), "city_rooftops": (48, 1.0, 8)}
# the city's paved floor reaches back under the player's tower: its ring goes round the village's field
HELICOPTER_FIELD = {"city_rooftops": ([0, 12], [78, 66])}

# the first enemies by template: 0 rifleman, 1 wanderer, 2 the clip-animated gunner with its health bar,
# 3 a paratrooper coming down at the start; the places met later bring the last two in
FIRST_ENEMIES = {"mountain_base": [0, 2, 1, 0], "forest_camp": [0, 0, 1, 3], "oil_refinery": [0, 2, 1, 3], "city_rooftops": [0, 2, 1, 0]}

FORMAT = "// Written by tools/places/make_places.py; the format is described at the top of\n// src/Ridgeline.Content/Environments/EnvironmentBuilder.cs.\n"


def main():
    head, village = load("desert_village")
    order = ["name", "uniform", "terrain", "skies", "sky_mode", "vantages", "level_elements", "array_enemy_pos", "dest_wand", "dest_pos",
             "wander_routes", "attack_routes", "active_routes", "containers", "structures", "decoration_seed", "decoration"]
    for name, (about, make) in THEATRES.items():
        l = make(village)
        if name in FIRST_ENEMIES:
            l["level_elements"] = FIRST_ENEMIES[name]
        height, widen, speed = HELICOPTER_RING[name]
        fit_helicopter(l, height, widen, speed, HELICOPTER_FIELD.get(name))
        # the sky chooser lights the scene with one colour per sky: the colour of its haze
        for sky in l["skies"]:
            sky.setdefault("light", sky["fog_color"])
        l["sky_mode"] = {"mode": "random", "fog": "use_fog", "ambient_intensity": 0.64, "sun_intensity": 1.15}
        dump(name, about + FORMAT, {k: l[k] for k in order})


if __name__ == "__main__":
    main()
