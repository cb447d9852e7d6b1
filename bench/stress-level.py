#!/usr/bin/env python3
"""Writes content/scenes/stress.json afresh from content/scenes/shop.json: the shipped level's whole content with
all four stalls bought at start, 40 walking stand-ins on five loops and 400 coins on 20 piles added. Run it again
when the shipped level changes (the stress level test says when it no longer loads)."""
import math
import os

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..")
SHOP = os.path.join(ROOT, "content", "scenes", "shop.json")
STRESS = os.path.join(ROOT, "content", "scenes", "stress.json")

src = open(SHOP).read()
s = src[src.index('{\n  "name": "Shop"'):]
header = '''// A stress copy of the first location, for measuring the renderer: the shipped hall (a copy of shop.json's content,
// kept apart so either can change alone) with 40 walking stand-ins going round in loops, every stall open and
// full at the start, and 400 coins on 20 piles. The level's own visitors come and go as in the shipped level.
'''
s = s.replace('"name": "Shop"', '"name": "Stress"', 1)

coins = []
k = 0
for gx in (-0.17, 0.17):
    for gz in (-0.17, 0.17):
        for level in range(5):
            k += 1
            coins.append(f'        {{ "name": "Coin{k}", "instanceOf": "Coin", "position": [{gx}, {0.03 + level * 0.065:.3f}, {gz}] }}')
pile = '{\n      "children": [\n' + ',\n'.join(coins) + '\n      ]\n    }'

templates = f''',
    // A walking stand-in: a visitor's body and its shadow, bobbing as it goes; its loop turns it round a centre.
    "Walker": {{
      "components": [ {{ "type": "SinAnimation", "_mesh": "./Bob", "_amplitude": 0.05, "_speed": 1.7 }} ],
      "children": [
        {{ "name": "Shadow", "position": [0, 0.01, 0], "components": [ {{ "type": "MeshRenderer", "shape": "cylinder", "size": [0.8, 0.005, 0.8], "color": "#00000040", "unlit": true }} ] }},
        {{ "name": "Bob", "children": [ {{ "name": "Body", "instanceOf": "VisitorBody" }} ] }}
      ]
    }},
    // Twenty coins in four columns of five.
    "CoinPile": {pile}
'''
anchor = '\n  },\n  "objects": ['
i = s.index(anchor)
s = s[:i] + templates + s[i:]

at = s.index('    { "name": "Light"')
s = s[:at] + '''    // All four stalls bought at start (after the saved game is restored), so each opens fully stocked; the first
    // stall's opening leaves it three goods for the first visitors, so it is filled up again just after.
    { "name": "Openings",
      "components": [
        { "type": "StartActions", "_delay": 0.3,
          "_onStart": [
            { "call": "/Hall/Stalls/Stall1/Marker#BuyingComponent.Unlock" }, { "call": "/Hall/Stalls/Stall2/Marker#BuyingComponent.Unlock" },
            { "call": "/Hall/Stalls/Stall3/Marker#BuyingComponent.Unlock" }, { "call": "/Hall/Stalls/Stall4/Marker#BuyingComponent.Unlock" }
          ] },
        { "type": "StartActions", "_delay": 0.4, "_onStart": [ { "call": "/Hall/Stalls/Stall1#Stall.Load", "arg": 8 } ] }
      ] },

''' + s[at:]

looks = [None,
  {"Bob/Body/Rig/Torso#MeshRenderer.color": "#27ae60", "Bob/Body/Rig/ArmL/Mesh#MeshRenderer.color": "#27ae60", "Bob/Body/Rig/ArmR/Mesh#MeshRenderer.color": "#27ae60", "Bob/Body/Rig/Head/Hair#MeshRenderer.color": "#f4d03f"},
  {"Bob/Body/Rig/Torso#MeshRenderer.color": "#9b59b6", "Bob/Body/Rig/ArmL/Mesh#MeshRenderer.color": "#9b59b6", "Bob/Body/Rig/ArmR/Mesh#MeshRenderer.color": "#9b59b6", "Bob/Body/Rig/Head/Hair#MeshRenderer.color": "#1c1c1c"},
  {"Bob/Body/Rig/Torso#MeshRenderer.color": "#e84393", "Bob/Body/Rig/ArmL/Mesh#MeshRenderer.color": "#e84393", "Bob/Body/Rig/ArmR/Mesh#MeshRenderer.color": "#e84393", "Bob/Body/Rig/Head/Hair#MeshRenderer.color": "#c0392b"}]
loops = [(0, 0, 7.7, 10, 1), (0, 0, 6.6, 10, -1), (-0.5, 0, 1.5, 8, 1), (0, -12.6, 2.4, 6, -1), (-7, 3.6, 1.4, 6, 1)]
walkers = []
n = 0
for (cx, cz, r, count, d) in loops:
    speed = 1.4 / r * 180 / math.pi
    for j in range(count):
        n += 1
        look = looks[n % 4]
        phase = 360 * j / count
        face = 180 if d > 0 else 0
        sets = '' if look is None else ', "set": { ' + ', '.join(f'"{k}": "{v}"' for k, v in look.items()) + ' }'
        walkers.append(f'''        {{ "name": "Loop{n}", "position": [{cx}, 0, {cz}], "rotation": [0, {phase:.1f}, 0],
          "components": [ {{ "type": "Rotator", "_speed": {speed:.2f}, "_direction": {d} }} ],
          "children": [ {{ "name": "Walker", "instanceOf": "Walker", "position": [{r}, 0, 0], "rotation": [0, {face}, 0]{sets} }} ] }}''')
piles = [(x, 8.5) for x in (-5, -3, -1, 1, 3, 5, 7, 9)] + [(-9, -8.2), (-7, -8.2), (-5, -8.2)] + [(4, -8.2), (6, -8.2), (10.5, -8.2), (10.5, -2)] + [(-11, z) for z in (-6, -4, -2, 0, 2)]
assert len(piles) == 20
pile_objs = [f'        {{ "name": "Pile{i + 1}", "instanceOf": "CoinPile", "position": [{x}, 0, {z}] }}' for i, (x, z) in enumerate(piles)]
objects = ''',

    // Forty walkers on five loops: round the stalls, between them, in the yard and before the storage.
    { "name": "Walkers",
      "children": [
''' + ',\n'.join(walkers) + '''
      ] },

    // Four hundred coins on twenty piles along the walls.
    { "name": "Piles",
      "children": [
''' + ',\n'.join(pile_objs) + '''
      ] }
'''
assert s.endswith('\n  ]\n}\n')
s = s[:-len('\n  ]\n}\n')] + objects + '  ]\n}\n'
open(STRESS, 'w').write(header + s)
