#!/usr/bin/python3
"""Watches the root window for a program asking the window manager to make a window full screen.

  watch_fullscreen.py [--timeout SECONDS]

A program that wants full screen on an EWMH desktop sends _NET_WM_STATE (add, FULLSCREEN) to the
root window, and the window manager does the rest. A bare X server has no window manager, so this
listens in its place (without acting): it prints "ready" once it listens, then the id ("0x...")
of the first window asked for full screen. Exit status: 0 seen, 1 none in time, 4 no display.
"""

import argparse
import sys
import time

from Xlib import X, display

NET_WM_STATE_ADD = 1


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--timeout", type=float, default=30.0)
    args = parser.parse_args()
    try:
        d = display.Display()
    except Exception as e:  # python-xlib raises several kinds here
        print("cannot open the display: %s" % e, file=sys.stderr)
        return 4
    try:
        root = d.screen().root
        # Anyone may listen to the root's structure notifications; only a window manager redirects them.
        root.change_attributes(event_mask=X.SubstructureNotifyMask)
        state = d.intern_atom("_NET_WM_STATE")
        fullscreen = d.intern_atom("_NET_WM_STATE_FULLSCREEN")
        d.sync()
        print("ready", flush=True)
        deadline = time.monotonic() + args.timeout
        while time.monotonic() < deadline:
            if d.pending_events() == 0:
                time.sleep(0.02)
                continue
            event = d.next_event()
            if event.type != X.ClientMessage or event.client_type != state:
                continue
            action, first, second = event.data[1][0], event.data[1][1], event.data[1][2]
            if action == NET_WM_STATE_ADD and fullscreen in (first, second):
                print("0x%x" % event.window.id, flush=True)
                return 0
        print("no window was asked for full screen within %g s" % args.timeout, file=sys.stderr)
        return 1
    finally:
        d.close()


if __name__ == "__main__":
    sys.exit(main())
