#!/usr/bin/env python3
"""Writes content/scenes/stress.json afresh from content/scenes/shop.json: the shipped level's whole content with
every stall and Area B bought at start, 40 real visitors walking, queueing and paying, three helpers restocking,
the cashier hired, and 400 coins on 20 piles. Run it again when the shipped level changes (the stress level test
says when it no longer loads)."""
import os

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..")
SHOP = os.path.join(ROOT, "content", "scenes", "shop.json")
STRESS = os.path.join(ROOT, "content", "scenes", "stress.json")
VISITORS = 40

src = open(SHOP).read()
s = src[src.index('{\n  "name": "Shop"'):]
header = '''// A stress copy of the first location, for measuring the renderer: the shipped hall (a copy of shop.json's content,
// kept apart so either can change alone; written by bench/stress-level.py) with every stall and Area B open and
// full at the start, 40 visitors walking, queueing and paying, three helpers restocking, the cashier hired, and
// 400 coins on 20 piles.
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
templates = ''',
    // Twenty coins in four columns of five.
    "CoinPile": ''' + pile + '\n'
anchor = '\n  },\n  "objects": ['
i = s.index(anchor)
s = s[:i] + templates + s[i:]

# The level's visitor flow brings 3 + 3 + 2 + 2 + 2 + 2 visitors for the six stalls; each further opening it is told
# of brings one more (the registry then holds a stall twice, which only makes it likelier to be chosen).
stalls = ["/Hall/Stalls/Stall1", "/Hall/Stalls/Stall2", "/Hall/Stalls/Stall3", "/Hall/Stalls/Stall4",
          "/AreaB/Inside/Stalls/Stall5", "/AreaB/Inside/Stalls/Stall6"]
markers = ',\n'.join(f'            {{ "call": "{p}/Marker#BuyingComponent.Unlock" }}' for p in stalls)
more = ',\n'.join(f'            {{ "call": "/Visitors#VisitorManager.OnStallBuy", "arg": "{stalls[i % 6]}#Stall" }}'
                  for i in range(VISITORS - 14))
openings = '''    // Everything bought at start (after the saved game is restored), so each stall opens fully stocked; the first
    // stall's opening leaves it three goods for the first visitors, so it is filled up again just after. Then more
    // visitors, three helpers and the cashier.
    { "name": "Openings",
      "components": [
        { "type": "StartActions", "_delay": 0.3,
          "_onStart": [
            { "call": "/AreaB/Marker#BuyingComponent.Unlock" },
''' + markers + '''
          ] },
        { "type": "StartActions", "_delay": 0.4,
          "_onStart": [
            { "call": "/Hall/Stalls/Stall1#Stall.Load", "arg": 8 },
''' + more + ''',
            { "call": "/Staff#EmployeeManager.CarryBuy" }, { "call": "/Staff#EmployeeManager.CarryBuy" },
            { "call": "/Staff#EmployeeManager.CarryBuy" }, { "call": "/Staff#EmployeeManager.CasierBuy" }
          ] }
      ] },

'''
at = s.index('    { "name": "Light"')
s = s[:at] + openings + s[at:]

piles = [(x, 8.5) for x in (-5, -3, -1, 1, 3, 5, 7, 9)] + [(-9, -8.2), (-7, -8.2), (-5, -8.2)] + [(4, -8.2), (6, -8.2), (10.5, -8.2), (10.5, -2)] + [(-11, z) for z in (-6, -4, -2, 0, 2)]
assert len(piles) == 20
pile_objs = [f'        {{ "name": "Pile{i + 1}", "instanceOf": "CoinPile", "position": [{x}, 0, {z}] }}' for i, (x, z) in enumerate(piles)]
objects = ''',

    // Four hundred coins on twenty piles along the walls.
    { "name": "Piles",
      "children": [
''' + ',\n'.join(pile_objs) + '''
      ] }
'''
assert s.endswith('\n  ]\n}\n')
s = s[:-len('\n  ]\n}\n')] + objects + '  ]\n}\n'
open(STRESS, 'w').write(header + s)
