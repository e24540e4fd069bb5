#!/usr/bin/env bash
# Builds the game's packages into out/packages (or the folder given with --out):
#   TavrinDressUp-linux-x64/ and TavrinDressUp-linux-x64.tar.gz  (with a launcher entry and icons)
#   TavrinDressUp-win-x64/   and TavrinDressUp-win-x64.zip
#   TavrinDressUp-osx-x64/, TavrinDressUp-osx-arm64/             (folders)
# Each folder is a self-contained publish: it runs without .NET installed.
# Usage: packaging/package.sh [--out DIR] [RUNTIME ...]   (default: all four runtimes)
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
out="$root/out/packages"
runtimes=()
while [ "$#" -gt 0 ]; do
    case "$1" in
        --out) out="$(mkdir -p "$2" && cd "$2" && pwd)"; shift 2 ;;
        -h|--help) sed -n '2,7p' "$0"; exit 0 ;;
        *) runtimes+=("$1"); shift ;;
    esac
done
if [ "${#runtimes[@]}" -eq 0 ]; then
    runtimes=(linux-x64 win-x64 osx-x64 osx-arm64)
fi
mkdir -p "$out"

for runtime in "${runtimes[@]}"; do
    case "$runtime" in
        linux-x64|win-x64|osx-x64|osx-arm64) ;;
        *) echo "Unknown runtime '$runtime': choose linux-x64, win-x64, osx-x64 or osx-arm64." >&2; exit 2 ;;
    esac
    name="TavrinDressUp-$runtime"
    folder="$out/$name"
    rm -rf "$folder" "$out/$name.tar.gz" "$out/$name.zip"
    echo "== $name"
    # Symbols stay out of a player's download.
    dotnet publish "$root/src/TavrinDressUp" -c Release -r "$runtime" --self-contained -o "$folder" \
        -p:DebugType=none -p:DebugSymbols=false -nodeReuse:false
    case "$runtime" in
        linux-x64)
            cp "$root/packaging/linux/tavrin-dress-up.desktop" "$root/packaging/linux/install-desktop-entry.sh" "$folder/"
            chmod +x "$folder/install-desktop-entry.sh" "$folder/TavrinDressUp"
            for size in 16 32 48 64 128 256 512; do
                mkdir -p "$folder/icons/hicolor/${size}x${size}/apps"
                cp "$folder/assets/UI/app_icon_$size.png" "$folder/icons/hicolor/${size}x${size}/apps/tavrin-dress-up.png"
            done
            tar -C "$out" -czf "$out/$name.tar.gz" "$name"
            echo "   $out/$name.tar.gz"
            ;;
        win-x64)
            (cd "$out" && python3 -m zipfile -c "$name.zip" "$name")
            echo "   $out/$name.zip"
            ;;
        *)
            echo "   $folder (not started here: it needs a Mac)"
            ;;
    esac
done
