#!/usr/bin/env python3
"""Writes the input scripts that walk the arena's own menu and shop on one screen size, and prints the
frames to take screenshots at (name:frame). Positions follow the scene builders' layout."""
import sys

w, h, out = int(sys.argv[1]), int(sys.argv[2]), sys.argv[3]
scene = sys.argv[4] if len(sys.argv) > 4 else "Menu"
cx, cy = w / 2, h / 2
gap = 130 if w >= 905 else 112
icon = lambda i: (cx + (i - 1.5) * gap, cy + 100)
menu, shots = [], []
def click(f, x, y): menu.append(f"frame {f} click {int(x)} {int(y)}")
def shot(name, f): shots.append(f"{name}:{f}")

if scene == "Skins":
    left = min(300, w * 0.3); area_x = 32 + left; cols = 4 if w >= 905 else 3
    rows = (12 + cols - 1) // cols; cell_w = (w - area_x - 16) / cols; cell_h = min((h - 76) / rows, 200)
    compact = cell_h - 10 < 150
    def buy(i):
        col, row = i % cols, i // cols
        return (area_x + cell_w * (col + 0.5), 64 + cell_h * (row + 0.5) + (cell_h - 10) / 2 - (20 if compact else 24))
    out_lines = []
    frames = []
    shot("shop", 60)
    for k in range(6): click(70 + k * 8, w - 150, 34)
    shot("shop-rich", 160)
    click(170, *buy(1)); shot("shop-bought", 200)
    click(210, *buy(5)); shot("shop-preview", 240)
    click(250, *buy(0)); shot("shop-reselect", 280)
    click(290, 80, 34); shot("shop-back-menu", 330)
    open(out, "w").write("\n".join(menu) + "\n")
    print(" ".join(shots))
    sys.exit(0)
shot("menu", 100)
wheel_h = min(540, h - 40)
click(110, *icon(0)); shot("wheel-ready", 150)
click(160, cx, cy + wheel_h / 2 - 46); shot("wheel-spinning", 200)
shot("wheel-result", 400)
click(410, cx, cy + 150 - 34); shot("wheel-waiting", 450)
click(460, cx + 230 - 26, cy - wheel_h / 2 + 26)
click(520, *icon(2)); shot("profile", 560)
click(570, cx + 240 - 26, cy - 190 + 26)
help_w = min(640, w - 80)
click(620, *icon(3)); shot("tutorial-first", 660)
for f in (670, 700, 730): click(f, cx + help_w / 2 - 50, cy + 210 - 36)
shot("tutorial-last", 770)
click(780, cx + help_w / 2 - 26, cy - 210 + 26)
click(840, w - 56, h - 56); shot("settings", 880)
click(890, cx + 100, cy - 190 + 84); shot("settings-about", 920)
click(930, cx + 280 - 26, cy - 190 + 26)
click(980, 56, h - 56); shot("audio-buttons", 1020)
click(1030, cx, cy - 30); shot("modes", 1070)
click(1080, cx, cy - 220 + 92 + 2 * 66); shot("match-mode2", 1400)
open(out, "w").write("\n".join(menu) + "\n")
print(" ".join(shots))
