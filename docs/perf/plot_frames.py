"""Frame-time plot of one level before and after: python3 plot_frames.py BEFORE.csv AFTER.csv OUT.png TITLE
(the CSVs are what --stats writes to the file named by TRAINGAME_FRAME_LOG)."""
import csv
import sys

import matplotlib
matplotlib.use("Agg")
import matplotlib.pyplot as plt


def read(path):
    with open(path) as f:
        rows = list(csv.DictReader(f))
    return [int(r["frame"]) for r in rows], [float(r["ms"]) for r in rows]


def main(before, after, out, title):
    fig, axes = plt.subplots(2, 1, figsize=(9, 4.6), dpi=100, sharex=True)
    cap = 30.0
    for ax, path, label, color in ((axes[0], before, "before", "#e4572e"), (axes[1], after, "after", "#2a9d8f")):
        frames, ms = read(path)
        clipped = [min(m, cap) for m in ms]
        ax.vlines(frames, 0, clipped, color=color, linewidth=0.8)
        over = [(f, m) for f, m in zip(frames, ms) if m > cap]
        if over:
            # Off the scale: said in words beside the first of them.
            text = ", ".join(f"frame {f}: {m:.0f} ms" for f, m in over[:4])
            ax.annotate(text, (over[0][0], cap), textcoords="offset points", xytext=(6, -10), fontsize=8, color=color)
        ax.axhline(16.7, color="#555555", linestyle="--", linewidth=0.8)
        ax.axhline(20.0, color="#999999", linestyle=":", linewidth=0.8)
        ax.text(frames[-1], 16.9, "16.7 ms", fontsize=7, ha="right", color="#555555")
        ax.text(frames[-1], 20.2, "20 ms", fontsize=7, ha="right", color="#777777")
        settled = [m for f, m in zip(frames, ms) if f > 62]
        ax.set_ylim(0, cap + 2)
        ax.set_ylabel("frame ms")
        ax.set_title(f"{label}: first two frames {ms[0] + ms[1]:.0f} ms, worst after the first second {max(settled):.1f} ms", fontsize=9, loc="left")
    axes[1].set_xlabel("frame")
    fig.suptitle(title, fontsize=10)
    fig.tight_layout()
    fig.savefig(out)


if __name__ == "__main__":
    main(*sys.argv[1:5])
