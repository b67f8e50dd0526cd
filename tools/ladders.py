#!/usr/bin/env python3
"""Writes the ADD CAR and MERGE price ladders into RemoteVariables.json.

Each step costs a little more than the last (GROWTH), from the first price up to a ceiling that
keeps every price, and so the coins saved for it, well inside the wallet's 32-bit limit. The first
steps stay the packaged ones, so the first minutes play as before. A ladder is listed up to its
first step at the ceiling and repeats that step for ever (m_RepeatLast): a complete ladder is
final, and with MERGE complete the fleet stops growing and every later coin piles up at the
wallet's limit (the keen bot used up a 5,000-step MERGE ladder by game day 5). Run from the
repository root:
    python3 tools/ladders.py
"""
import json, re, sys

PATH = "src/Velmo.Content/Programming/Assets/RemoteVariables.json"
# id: (most steps listed, scale of the first steps' prices, price of step n after them: A * n ** POWER * GROWTH ** n, ceiling, first steps)
LADDERS = {
    "AddCar": (40000, 2.5, (0.13, 2.0, 1.0004), 400_000_000, 12),
    "Merge": (30000, 2.5, (0.5, 2.0, 1.0008), 600_000_000, 12),
}
# The first steps' prices before scaling: quick at first, as a new player learns the cards.
FIRST = {
    "AddCar": [0, 11, 14, 17, 21, 26, 31, 36, 42, 49, 56, 64],
    "Merge": [0, 31, 45, 62, 82, 105, 130, 160, 195, 235, 275, 325],
}

def ladder(steps, scale, curve, ceiling, keep, first):
    a, power, growth = curve
    costs = [0] + [int(round(c * scale)) for c in first[1:keep]]
    while len(costs) < steps and costs[-1] < ceiling:
        n = len(costs)
        # Never below the step before: a ladder only climbs.
        price = max(costs[-1] + 1, a * n ** power * growth ** n)
        costs.append(int(min(ceiling, round(price, -1) if price > 1000 else round(price))))
    return costs

def main():
    text = open(PATH).read()
    data = json.loads(text)
    for prop in data["m_IncrementalData"]["m_List"]:
        if prop["m_Id"] not in LADDERS: continue
        steps, scale, growth, ceiling, keep = LADDERS[prop["m_Id"]]
        costs = ladder(steps, scale, growth, ceiling, keep, FIRST[prop["m_Id"]])
        prop["m_Values"] = [{"m_Cost": c, "m_Value": 1} for c in costs]
        prop["m_MaxCost"] = costs[-1]
        # The last listed step repeats once the ceiling is reached: the same prices as a list of them.
        prop["m_RepeatLast"] = costs[-1] >= ceiling
        for curve in ("m_CostCurve", "m_ValueCurve"):
            prop[curve]["keys"][-1]["time"] = steps - 1
        prop["m_CostCurve"]["keys"][-1]["value"] = costs[-1]
    out = json.dumps(data, indent=2)
    # One step a line, as a designer reads the ladder.
    out = re.sub(r'\{\s*"m_Cost": (\d+),\s*"m_Value": ([\d.]+)\s*\}', r'{ "m_Cost": \1, "m_Value": \2 }', out)
    open(PATH, "w").write(out + "\n")

if __name__ == "__main__":
    sys.exit(main())
